using Engine.Objects;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// The gameplay scene's service that hands out its completed-job screen to the job flow. Registers itself when
/// created, replacing the copy of a scene loaded before.
/// </summary>
public sealed class SharedTruckSimulatorScreens : Component
{
    /// <summary>The scene's completed-job screen; none until the scene carries one.</summary>
    public ScreenView? completedFreteScreen;

    protected override void Awake() => ServiceLocator.RegisterOrReplace(this);
}
