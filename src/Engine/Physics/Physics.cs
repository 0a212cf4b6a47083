using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Physics of the running world: queries on the default world, the layer collision matrix, and the scenes' own
/// worlds. Layers are the objects' <see cref="Objects.GameObject.Layer"/>; masks have one bit per layer.
/// </summary>
public static class Physics
{
    /// <summary>Layer that ordinary ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsSystem S => EngineWorld.Require().Physics;

    /// <summary>The world of scenes without their own.</summary>
    public static PhysicsWorld DefaultWorld => S.Default;

    /// <summary>Gravity of the default world.</summary>
    public static Vector3 Gravity
    {
        get => S.Default.Gravity;
        set => S.Default.Gravity = value;
    }

    /// <summary>Whether the default world steps at each fixed step (the default) or only through <see cref="Simulate"/>.</summary>
    public static SimulationMode SimulationMode
    {
        get => S.Default.AutoSimulate ? SimulationMode.FixedUpdate : SimulationMode.Script;
        set => S.Default.AutoSimulate = value == SimulationMode.FixedUpdate;
    }

    /// <summary>Whether queries that do not say otherwise report triggers; true by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => S.QueriesHitTriggers;
        set => S.QueriesHitTriggers = value;
    }

    /// <summary>
    /// After code moved many fixed colliders at once (a shift of the world origin): those near a moving body follow
    /// now, so rays and contacts of the next step find them; the rest follow over the next steps, within a budget
    /// per step.
    /// </summary>
    public static void SyncTransforms() => S.SyncTransforms();

    /// <summary>Steps the default world by hand, for <see cref="SimulationMode.Script"/>.</summary>
    public static void Simulate(float deltaTime) => S.Default.Simulate(deltaTime);

    /// <summary>The physics world objects of <paramref name="scene"/> join: its own, or the default one.</summary>
    public static PhysicsWorld GetWorld(Scene scene) => S.WorldFor(scene);

    /// <summary>
    /// Gives <paramref name="scene"/> a physics world of its own (or returns the one it has). Call it while the
    /// scene is built, before its bodies are enabled. The world goes away when the scene is unloaded.
    /// </summary>
    public static PhysicsWorld CreateWorld(Scene scene, bool autoSimulate = true) => S.CreateSceneWorld(scene, autoSimulate);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        S.Default.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        S.Default.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        S.Default.OverlapSphere(center, radius, results, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        S.Default.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>Makes two layers pass through each other (or collide again). Triggers between them stop too.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => S.SetLayerCollision(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !S.Matrix.Collides(layerA, layerB);

    /// <summary>Makes two colliders pass through each other (or collide again), whatever their layers.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => S.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => S.IsIgnored(a, b);
}
