namespace Game.Core;

/// <summary>Start-up hook of the interface texts; picks the language at start-up.</summary>
public sealed class Localization : Game.Core.GameInitialize
{
}
