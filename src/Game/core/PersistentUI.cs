namespace Game.Core;

/// <summary>Start-up hook of the interface that survives scene loads.</summary>
public sealed class PersistentUI : Game.Core.GameInitialize
{
}
