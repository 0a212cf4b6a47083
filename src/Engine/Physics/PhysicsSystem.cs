/*
 * Assigns bodies, colliders and joints to the physics world of their scene and holds the collision
 * rules those worlds share. Construction subscribes to the fixed step and to scene unloading, and
 * Dispose unsubscribes. AddBody, Attach and AddJoint choose their world through WorldFor at the
 * moment they run. A collider then goes to the nearest body above it or becomes static, and this
 * is decided again when a body is added or removed. Changing a layer or pair rule also drops kept
 * contacts.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// The physics of one engine world: the default world (made on first use), the scenes' own worlds, the layer
/// matrix and the ignored collider pairs. Steps the worlds that follow the main loop at each fixed step.
/// </summary>
internal sealed class PhysicsSystem : IDisposable
{
    private readonly EngineWorld world;
    private readonly List<PhysicsWorld> sceneWorlds = new();
    private readonly HashSet<long> ignoredPairs = new();
    private PhysicsWorld? defaultWorld;

    public PhysicsSystem(EngineWorld world)
    {
        this.world = world;
        world.PhysicsStep += OnFixedStep;
        world.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public LayerCollisionMatrix Matrix { get; } = new();

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Reading this creates the world, so code that only steps or lists worlds tests the field
    /// instead.
    /// </summary>
    public PhysicsWorld Default => defaultWorld ??= new PhysicsWorld(this, null, autoSimulate: true);

    /// <summary>The bodies of every world made so far: the default one's and the scenes'.</summary>
    public IEnumerable<Rigidbody> AllBodies()
    {
        // Yields from the live lists, so adding or removing a body during the enumeration makes it
        // throw.
        if (defaultWorld is not null)
            foreach (var b in defaultWorld.bodies) yield return b;
        foreach (var w in sceneWorlds)
            foreach (var b in w.bodies) yield return b;
    }

    public PhysicsWorld WorldFor(Scene scene)
    {
        foreach (var w in sceneWorlds)
            if (w.Scene == scene) return w;
        return Default;
    }

    public PhysicsWorld CreateSceneWorld(Scene scene, bool autoSimulate)
    {
        // A repeated call returns the existing world and leaves its AutoSimulate as it was,
        // whatever is passed here.
        foreach (var w in sceneWorlds)
            if (w.Scene == scene) return w;
        if (!scene.IsLoaded || scene.IsPersistent)
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot have its own physics world: it is not a loaded scene");
        // Bodies already enabled stay in the world they joined; only later calls to WorldFor find
        // this one.
        var created = new PhysicsWorld(this, scene, autoSimulate);
        sceneWorlds.Add(created);
        return created;
    }

    /// <summary>
    /// An explicit choice wins over the global flag: Collide reports triggers even when
    /// QueriesHitTriggers is false, and only UseGlobal reads it.
    /// </summary>
    public bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// All three rules must allow the pair. The count test spares computing a key while no pair is
    /// ignored.
    /// </summary>
    public bool ShouldCollide(Collider a, Collider b) =>
        Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(ContactPair.KeyOf(a, b))) &&
        !JoinedApart(a.AttachedRigidbody, b.AttachedRigidbody);

    /// <summary>A joint between the two bodies keeps them from colliding.</summary>
    private static bool JoinedApart(Rigidbody? a, Rigidbody? b) =>
        a is not null && b is not null && a != b && a.joints.Count > 0 && Joint.KeepsApart(a, b);

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = ContactPair.KeyOf(a, b);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
        // Contacts kept from earlier steps were made under the old rule, so both colliders drop
        // theirs.
        a.ForgetContacts();
        b.ForgetContacts();
    }

    /// <summary>Fixed bodies near moving ones follow their moved objects now, in every world (see <see cref="Physics.SyncTransforms"/>).</summary>
    public void SyncTransforms(Vector3? around = null)
    {
        foreach (var w in AllWorlds()) w.SyncStaticsNow(around);
    }

        public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        Matrix.SetCollides(layerA, layerB, collide);
        foreach (var w in AllWorlds()) w.ForgetContacts();
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(ContactPair.KeyOf(a, b));

    /// <summary>Gives an enabled collider to the nearest enabled rigid body above it, or makes it static.</summary>
    public void Attach(Collider collider)
    {
        var rb = NearestBody(collider);
        if (rb is null)
        {
            collider.staticBody = new StaticBody(WorldFor(collider.GameObject.Scene), collider);
            return;
        }
        // Stays unattached rather than falling back to static geometry.
        if (collider.StaticOnly)
        {
            Debug.LogError($"{collider.GetType().Name} on '{collider.Name}' is under the Rigidbody of '{rb.Name}': triangle meshes only work as static geometry, so it collides with nothing");
            return;
        }
        rb.AddCollider(collider);
    }

    public void AddBody(Rigidbody rb)
    {
        var physicsWorld = WorldFor(rb.GameObject.Scene);
        // The simulation body must exist before the loop below, because NearestBody passes over a
        // Rigidbody whose body is null.
        rb.CreateBody(physicsWorld);
        physicsWorld.bodies.Add(rb);
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            // Colliders under a nested enabled body stay with that one.
            if (!c.IsActiveAndEnabled || NearestBody(c) != rb) continue;
            // Leaves the static body or outer Rigidbody that held the collider until now.
            c.Detach();
            Attach(c);
        }
        foreach (var j in physicsWorld.joints) j.Retry();
    }

    public void RemoveBody(Rigidbody rb)
    {
        var physicsWorld = rb.World;
        if (physicsWorld is null) return;
        foreach (var j in rb.joints.ToArray()) j.Invalidate();
        // Copied because the list is needed again after the colliders have been detached from the
        // body.
        var colliders = rb.colliders.ToArray();
        foreach (var c in colliders) c.Detach();
        physicsWorld.bodies.Remove(rb);
        rb.DestroyBody();
        // Runs after DestroyBody so the search can go past this body: with A above B, removing B
        // hands its enabled colliders to A, or makes them static if A is not enabled.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) Attach(c);
    }

    /// <summary>Takes a body out of a world that is going away; it rejoins a world only when enabled again.</summary>
    public void Orphan(Rigidbody rb)
    {
        var physicsWorld = rb.World;
        if (physicsWorld is null) return;
        // Unlike in RemoveBody, the colliders are not attached again, since their world is going
        // away.
        foreach (var c in rb.colliders.ToArray()) c.Detach();
        physicsWorld.bodies.Remove(rb);
        rb.DestroyBody();
        Debug.LogWarning($"Rigidbody on '{rb.Name}' left the physics world of scene '{physicsWorld.Scene?.Name}', which was unloaded; enable it again to rejoin one");
    }

    public void AddJoint(Joint joint) => WorldFor(joint.GameObject.Scene).joints.Add(joint);

    public void RemoveJoint(Joint joint)
    {
        // Tries every world instead of asking WorldFor, so removal does not depend on which world
        // the scene maps to now.
        Default.joints.Remove(joint);
        foreach (var w in sceneWorlds) w.joints.Remove(joint);
    }

    public void Dispose()
    {
        world.PhysicsStep -= OnFixedStep;
        world.Scenes.SceneUnloaded -= OnSceneUnloaded;
        foreach (var w in sceneWorlds) w.Dispose();
        sceneWorlds.Clear();
        defaultWorld?.Dispose();
    }

    private IEnumerable<PhysicsWorld> AllWorlds()
    {
        if (defaultWorld is not null) yield return defaultWorld;
        foreach (var w in sceneWorlds) yield return w;
    }

    private static Rigidbody? NearestBody(Collider collider)
    {
        // Starts at the collider's own object, so a body there wins over its parents.
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { IsActiveAndEnabled: true, body: not null }) return rb;
        }
        return null;
    }

    private void OnFixedStep(float deltaTime)
    {
        if (defaultWorld is { AutoSimulate: true }) defaultWorld.Simulate(deltaTime);
        // Callbacks run inside Simulate and may create worlds or unload scenes: the copy keeps the
        // loop valid, and the IsDisposed test skips worlds that went away meanwhile.
        foreach (var w in sceneWorlds.ToArray())
            if (w.AutoSimulate && !w.IsDisposed) w.Simulate(deltaTime);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = sceneWorlds.Count - 1; i >= 0; i--)
        {
            if (sceneWorlds[i].Scene != scene) continue;
            sceneWorlds[i].Dispose();
            sceneWorlds.RemoveAt(i);
        }
    }
}
