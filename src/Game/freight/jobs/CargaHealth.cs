using System.Numerics;
using Engine.Maths;
using Engine.Physics;
using Engine.Timing;

namespace Game.Freight;

/// <summary>
/// The damage model of one <see cref="Carga"/>: health 100 to 0 and the damage fraction 0 to 1 that the job keeps.
/// A hit counts only once damage is allowed, at least <see cref="damageCooldown"/> after the last one, with the
/// vehicle on the ground, inside the cargo's volume when one is set, and at 5 m/s or more: its speed is the health lost.
/// </summary>
public sealed class CargaHealth
{
    /// <summary>Slower impacts leave the cargo whole, m/s.</summary>
    public const float MinDamageSpeed = 5f;

    private const float GroundProbeRise = 0.5f;
    private const float GroundProbeLength = 2f;
    private const int GroundMask = 1;

    /// <summary>
    /// How far outside the cargo's box a contact may lie and still count, m. A hit on the box's own face lies on
    /// its surface, and the struck vehicle has moved on by a few centimetres when the call arrives.
    /// </summary>
    private const float BoundsMargin = 0.1f;

    public Carga? cargaScript;
    public BoxCollider? cargaBounds;
    public float _lastDamageTime;
    public float damageCooldown = 0.5f;

    public float currentHealth { get; private set; } = 100f;

    public float totalDamage { get; private set; }

    public event Action<float>? OnChangeHealth;

    public event Action<float>? OnDamage;

    public void Initialize(Carga target)
    {
        cargaScript = target;
        cargaBounds = target.referenciaBounds;
    }

    public void OnCollision(Collision collision) =>
        OnImpact(collision.RelativeVelocity.Length(), collision.Contacts.Select(c => c.Point));

    /// <summary>An impact at <paramref name="speed"/> m/s touching the vehicle at <paramref name="contactPoints"/>.</summary>
    public void OnImpact(float speed, IEnumerable<Vector3> contactPoints)
    {
        if (cargaScript is not { canDamage: true }) return;
        if (Time.TimeSinceStart - _lastDamageTime < damageCooldown) return;
        if (!IsGrounded()) return;
        if (cargaBounds is { } bounds && !contactPoints.Any(p => Inside(bounds, p))) return;
        TakeDamage(speed);
    }

    public void TakeDamage(Collision collision) => TakeDamage(collision.RelativeVelocity.Length());

    public void TakeDamage(float damage)
    {
        if (!float.IsFinite(damage) || damage < MinDamageSpeed) return;
        _lastDamageTime = Time.TimeSinceStart;
        SetHealth(currentHealth - damage);
        totalDamage = Mathf.Clamp((100f - currentHealth) / 100f, 0f, 1f);
        OnDamage?.Invoke(damage);
    }

    public void SetHealth(float health)
    {
        currentHealth = MathF.Max(0f, health);
        OnChangeHealth?.Invoke(currentHealth);
    }

    public void LoadState(float health, float damage)
    {
        currentHealth = health;
        totalDamage = damage;
    }

    public void ResetHealth()
    {
        currentHealth = 100f;
        totalDamage = 0f;
    }

    /// <summary>Ground within 2 m below a point 0.5 m above the vehicle's origin; true without a vehicle.</summary>
    public bool IsGrounded()
    {
        if (cargaScript?.vehicleController is not { } vc) return true;
        var origin = vc.Transform.Position + Vector3.UnitY * GroundProbeRise;
        return Physics.DefaultWorld.Raycast(origin, -Vector3.UnitY, out _, GroundProbeLength, GroundMask, QueryTriggerInteraction.Ignore, vc.Rigidbody);
    }

    /// <summary>Whether a world point lies in the collider's world-space bounding box, grown by <see cref="BoundsMargin"/>.</summary>
    private static bool Inside(BoxCollider box, Vector3 point)
    {
        var t = box.Transform;
        var half = box.Size / 2f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = t.TransformPoint(corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        min -= new Vector3(BoundsMargin);
        max += new Vector3(BoundsMargin);
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }
}
