namespace Game.Freight;

/// <summary>Start-up hook of the driving controller.</summary>
public sealed class GameplayTruckSimulator : Game.Core.GameInitialize
{
}
