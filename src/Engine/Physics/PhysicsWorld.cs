using System.Numerics;
using Engine.Logging;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One simulated physics world. Bodies and colliders join the world of their scene when they are enabled: a
/// scene's own world when it has one (<see cref="Physics.CreateWorld"/>), else the default world. Worlds never
/// see each other. Steps are single-threaded, so a replay on the same build gives the same poses.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const int SolverIterations = 6;
    private const int RelaxationIterations = 4;

    internal readonly World jitter;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<StaticBody> statics = new();

    /// <summary>
    /// Fixed bodies farther than this (metres) from every moving body when their objects moved (a shift of the
    /// world origin) follow over the next steps rather than all in one step: a rig and its trailer, a camera behind
    /// it and a step's travel lie well within it, and the nearest of the rest follow in the very next step.
    /// </summary>
    public const float StaticFollowReach = 50f;

    /// <summary>Wall-clock milliseconds a step spends at most on far fixed bodies still to follow their objects.</summary>
    public const double StaticFollowBudgetMs = 4.0;

    private readonly System.Diagnostics.Stopwatch staticWatch = new();
    private double spentOutsideStep;
    private readonly List<StaticBody> staticsToFollow = new();
    private StaticBody[] followOrder = [];
    private float[] followKeys = [];
    internal readonly List<Joint> joints = new();

    /// <summary>The enabled walking bodies of this world, which the fixed geometry near them follows first.</summary>
    internal readonly List<CharacterBody> walkers = new();

    private readonly PhysicsSystem system;
    private readonly ContactTracker contacts = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Joint> jointScratch = new();
    private readonly List<Joint> brokenJoints = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly SphereShape querySphere = new(1f);
    private int rayMask;
    private bool rayHitsTriggers;
    private Rigidbody? rayIgnores;
    private bool rayStaticOnly;
    private bool simulating;

    internal PhysicsWorld(PhysicsSystem system, Scene? scene, bool autoSimulate)
    {
        this.system = system;
        Scene = scene;
        AutoSimulate = autoSimulate;
        jitter = new World
        {
            SolverIterations = (SolverIterations, RelaxationIterations),
            SubstepCount = 1,
        };
        // Fixed geometry never needs contacts with other fixed geometry; keeping those pairs out of the tree
        // is what lets a ground of many overlapping meshes cost nothing per step.
        jitter.DynamicTree.Filter = TreePairFilter.Accepts;
        jitter.BroadPhaseFilter = new LayerFilter(system);
        jitter.NarrowPhaseFilter = new ContactFilter(system, contacts, jitter.NarrowPhaseFilter);
        rayFilter = AcceptsRayTarget;
    }

    /// <summary>The scene that owns this world, or null for the default world.</summary>
    public Scene? Scene { get; }

    public bool IsDefault => Scene is null;

    /// <summary>Stepped by the main loop at every fixed step; otherwise only by <see cref="Simulate"/>.</summary>
    public bool AutoSimulate { get; set; }

    public bool IsDisposed => jitter.IsDisposed;

    /// <summary>
    /// Fixed bodies whose objects had moved and that were still at their old place after the last step (or the last
    /// <see cref="Physics.SyncTransforms"/>): they follow over the next steps. 0 once every one is in place.
    /// </summary>
    public int FixedBodiesBehind { get; private set; }

    /// <summary>Gravity in m/s², (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToV(jitter.Gravity);
        set
        {
            if (JitterMath.IsFinite(value)) jitter.Gravity = JitterMath.ToJ(value);
            else Debug.LogError($"Physics: gravity must be finite; kept {Gravity.ToInvariant()}");
        }
    }

    /// <summary>
    /// Advances the world by <paramref name="deltaTime"/> seconds: bodies moved by code are teleported, the
    /// simulation runs, poses are written back to the objects, then the trigger and collision callbacks run.
    /// Keep the step fixed and at most 1/50 s for stable stacks and joints.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (IsDisposed)
        {
            Debug.LogError("Physics: a disposed world cannot be simulated");
            return;
        }
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            Debug.LogError($"Physics: the step must be a positive number of seconds, not {deltaTime.ToInvariant()}");
            return;
        }
        if (simulating)
        {
            Debug.LogError("Physics: a world cannot be simulated from inside its own step");
            return;
        }
        simulating = true;
        try
        {
            BuildJoints();
            SyncStatics(far: true);
            spentOutsideStep = 0;
            foreach (var rb in bodies) rb.BeforeStep(deltaTime);
            foreach (var j in joints) j.BeforeStep(deltaTime);
            contacts.BeginStep();
            jitter.Step(deltaTime, false);
            foreach (var rb in bodies) rb.AfterStep();
            foreach (var j in joints)
                if (j.CheckLoad(deltaTime)) brokenJoints.Add(j);
            contacts.CollectCollisions(bodies, this);
        }
        finally
        {
            simulating = false;
        }
        contacts.Dispatch();
        if (brokenJoints.Count == 0) return;
        jointScratch.Clear();
        jointScratch.AddRange(brokenJoints);
        brokenJoints.Clear();
        foreach (var j in jointScratch) j.OnBroken();
        jointScratch.Clear();
    }

    /// <summary>
    /// Fixed bodies follow their objects when something moved them. Moving a large mesh through the broad phase is
    /// costly, and a shift of the origin moves every one at once: those near a moving body follow now, the rest
    /// (with <paramref name="far"/>) within the step's budget, nearest first, and in the steps after.
    /// </summary>
    private void SyncStatics(bool far, Vector3? around = null)
    {
        staticsToFollow.Clear();
        foreach (var s in statics)
        {
            s.SyncLayer();
            if (s.Moved) staticsToFollow.Add(s);
        }
        FixedBodiesBehind = 0;
        if (staticsToFollow.Count == 0) return;
        staticWatch.Restart();
        for (int i = staticsToFollow.Count - 1; i >= 0; i--)
        {
            var s = staticsToFollow[i];
            if (!NearAMovingBody(s) && !(around is { } point && s.Near(point, StaticFollowReach))) continue;
            s.SyncFromTransform();
            staticsToFollow.RemoveAt(i);
        }
        int count = staticsToFollow.Count;
        FixedBodiesBehind = count;
        if (count == 0 || !far)
        {
            staticsToFollow.Clear();
            return;
        }
        // The nearest first: what a moving body reaches soonest is in place soonest. Each distance is taken once
        // (a sort comparing distances took the whole budget with a map's worth of bodies, so none followed).
        if (followOrder.Length < count)
        {
            followOrder = new StaticBody[Math.Max(count, followOrder.Length * 2)];
            followKeys = new float[followOrder.Length];
        }
        for (int i = 0; i < count; i++)
        {
            followOrder[i] = staticsToFollow[i];
            followKeys[i] = NearestBodyDistanceSquared(staticsToFollow[i]);
        }
        Array.Sort(followKeys, followOrder, 0, count);
        // At least one a step, so the far ones always get there.
        int next = 0;
        double budget = StaticFollowBudgetMs - spentOutsideStep;
        do followOrder[next++].SyncFromTransform();
        while (next < count && staticWatch.Elapsed.TotalMilliseconds < budget);
        FixedBodiesBehind = count - next;
        Array.Clear(followOrder, 0, count);
        staticsToFollow.Clear();
    }

    /// <summary>
    /// Outside a step: the fixed bodies near moving ones (and near <paramref name="around"/>, when given) follow their
    /// objects now; the steps do the rest.
    /// </summary>
    internal void SyncStaticsNow(Vector3? around = null)
    {
        if (IsDisposed || simulating) return;
        staticWatch.Reset();
        SyncStatics(far: false, around);
        // The frame of the shift pays for these already: its step leaves that much of its budget unused.
        spentOutsideStep += staticWatch.Elapsed.TotalMilliseconds;
    }

    private float NearestBodyDistanceSquared(StaticBody s)
    {
        float best = float.MaxValue;
        foreach (var rb in bodies) best = MathF.Min(best, s.DistanceSquared(rb.Transform.Position));
        foreach (var walker in walkers) best = MathF.Min(best, s.DistanceSquared(walker.Transform.Position));
        return best;
    }

    /// <summary>Near a rigid body or a walking body: both sweep or collide with the fixed world in the next step.</summary>
    private bool NearAMovingBody(StaticBody s)
    {
        foreach (var rb in bodies)
            if (s.Near(rb.Transform.Position, StaticFollowReach)) return true;
        foreach (var walker in walkers)
            if (s.Near(walker.Transform.Position, StaticFollowReach)) return true;
        return false;
    }

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be unit length; distances are in
    /// metres. Triangle meshes are hit only from their front. <paramref name="ignore"/> skips the colliders of one
    /// body, such as the vehicle casting its own wheel rays; <paramref name="staticOnly"/> skips every collider
    /// that moves with a rigid body, leaving the fixed world (ground, walls, buildings).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        Rigidbody? ignore = null, bool staticOnly = false)
    {
        hit = default;
        if (IsDisposed || !JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            if (!IsDisposed) Debug.LogError($"Physics: a ray needs finite numbers; ignored origin {origin.ToInvariant()}, direction {direction.ToInvariant()}");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-9f || maxDistance <= 0f) return false;
        var dir = JitterMath.ToJ(direction / length);
        var from = JitterMath.ToJ(origin);
        rayMask = layerMask;
        rayHitsTriggers = system.HitsTriggers(triggers);
        rayIgnores = ignore;
        rayStaticOnly = staticOnly;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jitter.DynamicTree.RayCast(from, dir, rayFilter, null, out proxy, out normal, out lambda)
            : jitter.DynamicTree.RayCast(from, dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        rayIgnores = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + JitterMath.ToV(dir) * lambda, JitterMath.ToV(normal), lambda, shape.Collider);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching a sphere; returns how many (at most the array's length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius <= 0f)
        {
            Debug.LogError($"Physics: an overlap sphere needs a finite centre and a positive radius; ignored {center.ToInvariant()} r {radius.ToInvariant()}");
            return 0;
        }
        querySphere.Radius = radius;
        var c = JitterMath.ToJ(center);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        return Overlap(box, results, layerMask, triggers, shape =>
        {
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var offset = body.Position - c;
            return NarrowPhase.Overlap(querySphere, shape, orientation, offset);
        });
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching a box of the given half sizes; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(orientation) ||
            halfExtents.X <= 0 || halfExtents.Y <= 0 || halfExtents.Z <= 0)
        {
            Debug.LogError($"Physics: an overlap box needs a finite pose and positive sizes; ignored {center.ToInvariant()} {halfExtents.ToInvariant()}");
            return 0;
        }
        var query = new BoxShape(JitterMath.ToJ(halfExtents * 2f));
        var c = JitterMath.ToJ(center);
        var q = JitterMath.ToJ(Quaternion.Normalize(orientation));
        float reach = halfExtents.Length();
        var box = new JBoundingBox(c - new JVector(reach), c + new JVector(reach));
        return Overlap(box, results, layerMask, triggers, shape =>
        {
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            return NarrowPhase.Overlap(query, shape, q, bodyOrientation, c, bodyPosition);
        });
    }

    /// <summary>Drops every contact kept from earlier steps, after the layer matrix changed.</summary>
    internal void ForgetContacts()
    {
        foreach (var rb in bodies) rb.body?.ClearContactCache();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var j in joints.ToArray()) j.Invalidate();
        foreach (var rb in bodies.ToArray()) system.Orphan(rb);
        foreach (var s in statics.ToArray()) s.Collider.Detach();
        jitter.Dispose();
    }

    private int Overlap(JBoundingBox box, Collider[] results, int layerMask, QueryTriggerInteraction triggers, Func<RigidBodyShape, bool> touches)
    {
        if (IsDisposed || results.Length == 0) return 0;
        bool hitTriggers = system.HitsTriggers(triggers);
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        int count = 0;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var collider = owner.Collider;
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0 || (collider.IsTrigger && !hitTriggers)) continue;
            if (Array.IndexOf(results, collider, 0, count) >= 0 || !touches(shape)) continue;
            results[count++] = collider;
            if (count == results.Length) break;
        }
        candidates.Clear();
        return count;
    }

    private bool AcceptsRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var collider = shape.Collider;
        if ((rayMask & (1 << collider.GameObject.Layer)) == 0) return false;
        if (collider.IsTrigger && !rayHitsTriggers) return false;
        if (rayStaticOnly && collider.AttachedRigidbody is not null) return false;
        return rayIgnores is null || collider.AttachedRigidbody != rayIgnores;
    }

    private void BuildJoints()
    {
        jointScratch.Clear();
        foreach (var j in joints)
            if (j.NeedsBuild) jointScratch.Add(j);
        foreach (var j in jointScratch) j.Build(this);
    }
}
