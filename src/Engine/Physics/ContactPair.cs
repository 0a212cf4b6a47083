using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Two colliders touching in one step, <see cref="A"/> the one made first. Contact data is as A sees it. The tracker
/// reuses pairs from step to step (<see cref="Set"/>), so a resting contact costs no garbage.
/// </summary>
internal sealed class ContactPair
{
    public readonly List<ContactPoint> Points = new();

    public Collider A { get; private set; } = null!;
    public Collider B { get; private set; } = null!;

    /// <summary>The rigid bodies when the pair was seen; kept so an exit still reaches a body whose collider left.</summary>
    public Rigidbody? BodyA { get; private set; }
    public Rigidbody? BodyB { get; private set; }

    public bool IsTrigger { get; private set; }

    /// <summary>Impulse the solver gave A.</summary>
    public Vector3 ImpulseOnA { get; set; }

    /// <summary>Makes this the pair of <paramref name="a"/> and <paramref name="b"/> with no contact yet.</summary>
    public ContactPair Set(Collider a, Collider b, bool isTrigger)
    {
        A = a;
        B = b;
        BodyA = a.AttachedRigidbody;
        BodyB = b.AttachedRigidbody;
        IsTrigger = isTrigger;
        ImpulseOnA = Vector3.Zero;
        Points.Clear();
        return this;
    }

    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }
}
