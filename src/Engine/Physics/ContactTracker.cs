using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Follows which colliders touch or overlap from step to step and raises enter, stay and exit on the components
/// of both sides (and of their rigid bodies' objects). Pairs are raised in the order the colliders were made, so
/// a replay raises the same calls in the same order.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Where the library keeps the slots its last solve used, above the intact ones.</summary>
    private const int SolvedShift = 4;

    private readonly List<long> order = new();
    private readonly List<Component> targets = new();
    private Dictionary<long, ContactPair> previous = new();
    private Dictionary<long, ContactPair> current = new();
    private readonly Stack<ContactPair> spare = new();

    public void BeginStep() => Release(current);

    public void RecordTrigger(Collider a, Collider b) => GetOrAdd(a, b, isTrigger: true);

    /// <summary>Reads the touching contacts of every moving body after the step.</summary>
    public void CollectCollisions(List<Rigidbody> bodies, PhysicsWorld world)
    {
        foreach (var rb in bodies)
        {
            if (rb.body is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 != body && arbiter.Body1.Tag is Rigidbody other && other.World == world) continue;
                Collect(arbiter);
            }
        }
    }

    /// <summary>Raises this step's calls, then forgets pairs that ended.</summary>
    public void Dispatch()
    {
        order.Clear();
        order.AddRange(current.Keys);
        order.Sort();
        foreach (var key in order)
        {
            var pair = current[key];
            Raise(pair, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter);
        }
        order.Clear();
        foreach (var key in previous.Keys)
            if (!current.ContainsKey(key)) order.Add(key);
        order.Sort();
        foreach (var key in order) Raise(previous[key], ContactPhase.Exit);
        (previous, current) = (current, previous);
        Release(current);
    }

    /// <summary>Empties a step's pairs, keeping them for later steps.</summary>
    private void Release(Dictionary<long, ContactPair> pairs)
    {
        foreach (var pair in pairs.Values) spare.Push(pair);
        pairs.Clear();
    }

    private void Collect(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = Touching(data.UsageMask);
        if (used == 0) return;
        var c1 = Resolve(arbiter.Body1, data.Key.Key1) ?? Resolve(arbiter.Body1, data.Key.Key2);
        var c2 = Resolve(arbiter.Body2, data.Key.Key2) ?? Resolve(arbiter.Body2, data.Key.Key1);
        if (c1 is null || c2 is null || c1.IsTrigger || c2.IsTrigger) return;
        if (!previous.ContainsKey(ContactPair.KeyOf(c1, c2)) && !Listens(c1) && !Listens(c2)) return;
        var pair = GetOrAdd(c1, c2, isTrigger: false);
        // Contact normals point from the first body to the second; the pair keeps them as A sees them.
        float sign = pair.A == c2 ? 1f : -1f;
        var origin = arbiter.Body1.Position;
        var impulse = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((used & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var contact = ref Contact(ref data, i);
            var normal = JitterMath.ToV(contact.Normal) * sign;
            pair.Points.Add(new ContactPoint(JitterMath.ToV(origin + contact.RelativePosition1), normal));
            impulse += normal * contact.Impulse;
        }
        pair.ImpulseOnA += impulse;
    }

    /// <summary>
    /// The contact slots that touched in the step: those still intact after it, and those the solver used but
    /// that broke as the bodies moved on. A body sliding along another drifts past the library's small break
    /// distance every step, so its contacts never survive a step, though they were solved in each one.
    /// </summary>
    private static uint Touching(uint usageMask) =>
        (usageMask | (usageMask >> SolvedShift)) & ContactData.MaskContactAll;

    /// <summary>
    /// Whether any component that would get this collider's collision calls overrides one; contacts nobody
    /// listens to (a crate resting on the ground) are not followed at all.
    /// </summary>
    private static bool Listens(Collider c)
    {
        if (AnyListener(c.GameObject)) return true;
        var body = c.AttachedRigidbody;
        return body is not null && body.GameObject != c.GameObject && AnyListener(body.GameObject);
    }

    private static bool AnyListener(GameObject go)
    {
        foreach (var component in go.components)
            if (PhysicsCallbacks.WantsCollisions(component.GetType())) return true;
        return false;
    }

    private static ref ContactData.Contact Contact(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static Collider? Resolve(RigidBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case StaticBody s:
                return s.Collider;
            case Rigidbody rb:
                foreach (var c in rb.colliders)
                    foreach (var shape in c.shapes)
                        if (shape.ShapeId == shapeId) return c;
                return null;
            default:
                return null;
        }
    }

    private ContactPair GetOrAdd(Collider a, Collider b, bool isTrigger)
    {
        long key = ContactPair.KeyOf(a, b);
        if (current.TryGetValue(key, out var pair)) return pair;
        pair = spare.Count > 0 ? spare.Pop() : new ContactPair();
        pair = a.InstanceId < b.InstanceId ? pair.Set(a, b, isTrigger) : pair.Set(b, a, isTrigger);
        current.Add(key, pair);
        return pair;
    }

    private void Raise(ContactPair pair, ContactPhase phase)
    {
        RaiseOn(pair.A, pair.BodyA, pair, phase, sideA: true);
        RaiseOn(pair.B, pair.BodyB, pair, phase, sideA: false);
    }

    private void RaiseOn(Collider self, Rigidbody? body, ContactPair pair, ContactPhase phase, bool sideA)
    {
        targets.Clear();
        AddTargets(self.GameObject);
        if (body is not null && body.GameObject != self.GameObject) AddTargets(body.GameObject);
        if (targets.Count == 0) return;
        var other = sideA ? pair.B : pair.A;
        if (pair.IsTrigger)
        {
            foreach (var c in targets) RaiseTrigger(c, other, phase);
            return;
        }
        Collision? collision = null;
        foreach (var c in targets)
        {
            if (!PhysicsCallbacks.WantsCollisions(c.GetType())) continue;
            collision ??= MakeCollision(pair, other, sideA);
            RaiseCollision(c, collision, phase);
        }
    }

    private void AddTargets(GameObject go)
    {
        if (go.Destroyed) return;
        foreach (var c in go.components)
            if (c.IsActiveAndEnabled && !c.Destroyed) targets.Add(c);
    }

    private static Collision MakeCollision(ContactPair pair, Collider other, bool sideA)
    {
        var va = pair.BodyA?.PreStepVelocity ?? Vector3.Zero;
        var vb = pair.BodyB?.PreStepVelocity ?? Vector3.Zero;
        var points = new ContactPoint[pair.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = pair.Points[i];
            points[i] = sideA ? p : p with { Normal = -p.Normal };
        }
        return sideA
            ? new Collision(other, va - vb, pair.ImpulseOnA, points)
            : new Collision(other, vb - va, -pair.ImpulseOnA, points);
    }

    // Called directly rather than through a closure: a trigger stays touched step after step.
    private static void RaiseTrigger(Component c, Collider other, ContactPhase phase)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnTriggerEnter(other); break;
                case ContactPhase.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Report(e, c, phase switch { ContactPhase.Enter => nameof(Component.OnTriggerEnter), ContactPhase.Stay => nameof(Component.OnTriggerStay), _ => nameof(Component.OnTriggerExit) });
        }
    }

    private static void RaiseCollision(Component c, Collision collision, ContactPhase phase)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnCollisionEnter(collision); break;
                case ContactPhase.Stay: c.OnCollisionStay(collision); break;
                default: c.OnCollisionExit(collision); break;
            }
        }
        catch (Exception e)
        {
            Report(e, c, phase switch { ContactPhase.Enter => nameof(Component.OnCollisionEnter), ContactPhase.Stay => nameof(Component.OnCollisionStay), _ => nameof(Component.OnCollisionExit) });
        }
    }

    private static void Report(Exception e, Component c, string callback) =>
        Engine.Logging.Debug.LogException(e, $"{c.GetType().Name}.{callback} on '{c.Name}'");
}
