using System.Numerics;
using Engine.Objects;

namespace Engine.Physics;

/// <summary>
/// A contact between two colliders as one side sees it: <see cref="Collider"/> is the other side. Built for the
/// collision callbacks of one step; do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this side relative to the other when the step began, so an impact shows its full speed.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the solver applied at the contacts in the last step, in N·s.</summary>
    public Vector3 Impulse { get; }

    public int ContactCount => contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public ContactPoint GetContact(int index) => contacts[index];
}
