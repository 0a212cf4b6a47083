using System.Numerics;

namespace Engine.Physics;

/// <summary>Two colliders touching in one step, <see cref="A"/> the one made first. Contact data is as A sees it.</summary>
internal sealed class ContactPair(Collider a, Collider b, bool isTrigger)
{
    public readonly List<ContactPoint> Points = new();

    public Collider A { get; } = a;
    public Collider B { get; } = b;

    /// <summary>The rigid bodies when the pair was seen; kept so an exit still reaches a body whose collider left.</summary>
    public Rigidbody? BodyA { get; } = a.AttachedRigidbody;
    public Rigidbody? BodyB { get; } = b.AttachedRigidbody;

    public bool IsTrigger { get; } = isTrigger;

    /// <summary>Impulse the solver gave A.</summary>
    public Vector3 ImpulseOnA { get; set; }

    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }
}
