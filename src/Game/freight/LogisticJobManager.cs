namespace Game.Freight;

/// <summary>Start-up hook of the freight job service; restores the saved job.</summary>
public sealed class LogisticJobManager : Game.Core.GameInitialize
{
}
