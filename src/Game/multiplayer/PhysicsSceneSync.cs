using Engine.Physics;
using Net.Objects;
using Net.Timing;

namespace Game.Multiplayer;

/// <summary>
/// Placed in a scene that runs a physics world of its own: while its networked object is spawned, that world is
/// stepped by each network tick's delta just before the tick's physics. One instance steps each scene, however
/// many the scene holds; a scene on the default world is left to the main loop.
/// </summary>
public sealed class PhysicsSceneSync : NetworkBehaviour
{
    private static readonly HashSet<int> _synchronizedScenes = new();

    private PhysicsWorld? world;
    private TimeManager? ticks;
    private int sceneHandle;

    public bool _synchronizePhysics { get; private set; }

    /// <summary>This engine has no separate 2D physics; kept false.</summary>
    public bool _synchronizePhysics2D { get; private set; }

    public override void OnStartNetwork()
    {
        var scene = GameObject.Scene;
        if (scene is null || _synchronizedScenes.Contains(scene.Handle)) return;
        var own = Physics.GetWorld(scene);
        _synchronizePhysics = !own.IsDefault;
        _synchronizePhysics2D = false;
        if (!_synchronizePhysics || TimeManager is not { } timeManager) return;
        sceneHandle = scene.Handle;
        _synchronizedScenes.Add(sceneHandle);
        world = own;
        ticks = timeManager;
        ticks.OnPrePhysicsSimulation += Step;
    }

    public override void OnStopNetwork()
    {
        if (ticks is null) return;
        ticks.OnPrePhysicsSimulation -= Step;
        ticks = null;
        world = null;
        _synchronizedScenes.Remove(sceneHandle);
    }

    private void Step(float delta)
    {
        if (world is { IsDisposed: false }) world.Simulate(delta);
    }
}
