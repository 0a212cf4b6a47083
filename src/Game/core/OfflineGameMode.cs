namespace Game.Core;

/// <summary>Start-up hook of offline play as a local host.</summary>
public sealed class OfflineGameMode : Game.Core.GameInitialize
{
}
