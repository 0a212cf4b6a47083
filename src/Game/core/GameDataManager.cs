namespace Game.Core;

/// <summary>Start-up hook that loads or creates the player's progress.</summary>
public sealed class GameDataManager : Game.Core.GameInitialize
{
}
