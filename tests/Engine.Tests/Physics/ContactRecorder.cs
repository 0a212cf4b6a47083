/*
 * Turns the physics callbacks a game object receives into strings, appended to one list in the
 * order they arrive, so tests can compare counts and sequences. Nothing is cleared here: a test
 * that wants just the newest calls empties the list itself.
 */
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets as "Kind:other".</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Calls { get; } = new();

    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Matches the whole string, so kind and name must both be right.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"TriggerEnter:{other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Calls.Add($"TriggerStay:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"TriggerExit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"CollisionEnter:{collision.Collider.Name}");
        // Stay and exit leave text alone; enter also keeps the contact object.
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Calls.Add($"CollisionStay:{collision.Collider.Name}");
    protected internal override void OnCollisionExit(Collision collision) => Calls.Add($"CollisionExit:{collision.Collider.Name}");
}
