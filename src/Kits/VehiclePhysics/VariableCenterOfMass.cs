using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;

namespace Kits.VehiclePhysics;

/// <summary>
/// Sets a vehicle's mass, centre of mass and inertia from its own figures: the empty mass at
/// <see cref="CenterOfMassOffset"/>, plus, with <see cref="UseMassAffectors"/>, each <see cref="MassAffector"/>
/// below it at its own position; the inertia is that of a solid block of <see cref="Dimensions"/>. Changes reach
/// the rigid body at the next physics step.
/// </summary>
public sealed class VariableCenterOfMass : Component
{
    private Rigidbody? body;
    private (float mass, Vector3 center, Vector3 inertia) applied = (-1f, default, default);
    private readonly List<MassAffector> affectors = new();

    /// <summary>Mass of the empty vehicle, kg.</summary>
    public float BaseMass { get; set; } = 9000f;

    /// <summary>Width, height and length of the vehicle, m: the block whose inertia the body gets.</summary>
    public Vector3 Dimensions { get; set; } = new(2.5f, 3f, 7f);

    /// <summary>Centre of mass of the empty vehicle in its local space.</summary>
    public Vector3 CenterOfMassOffset { get; set; } = new(0, 1f, 0);

    /// <summary>Height of the empty vehicle's centre of mass (the y of <see cref="CenterOfMassOffset"/>).</summary>
    public float CenterOfMassHeight
    {
        get => CenterOfMassOffset.Y;
        set => CenterOfMassOffset = CenterOfMassOffset with { Y = value };
    }

    public bool UseMassAffectors { get; set; }

    /// <summary>Mass the body gets: the base and, when used, the affectors.</summary>
    public float TotalMass => Compute().mass;

    /// <summary>The centre of mass the body gets, local.</summary>
    public Vector3 CenterOfMass => Compute().center;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body is null) Debug.LogError($"VariableCenterOfMass on '{Name}' needs a Rigidbody on the same object");
        else Apply();
    }

    protected override void FixedUpdate() => Apply();

    /// <summary>Writes the figures to the rigid body when they changed.</summary>
    public void Apply()
    {
        if (body is null) return;
        var now = Compute();
        if (now == applied) return;
        applied = now;
        body.Mass = now.mass;
        body.CenterOfMass = now.center;
        body.InertiaTensor = now.inertia;
    }

    /// <summary>
    /// Where a transform below this one sits in this one's space, from the local poses on the way: the same figure
    /// every step while nothing moves, where a round trip through world space drifts in the last bits and would
    /// rebuild the body's shapes each step.
    /// </summary>
    private Vector3 LocalPositionOf(Transform below)
    {
        var p = Vector3.Zero;
        for (var t = below; t != Transform; t = t.Parent)
        {
            if (t is null) return Transform.InverseTransformPoint(below.Position);
            p = t.LocalPosition + Vector3.Transform(t.LocalScale * p, t.LocalRotation);
        }
        return p;
    }

    private (float mass, Vector3 center, Vector3 inertia) Compute()
    {
        float mass = MathF.Max(1f, BaseMass);
        var moment = CenterOfMassOffset * mass;
        if (UseMassAffectors)
        {
            GetComponentsInChildren(affectors);
            foreach (var a in affectors)
            {
                if (a.Mass <= 0f) continue;
                mass += a.Mass;
                moment += LocalPositionOf(a.Transform) * a.Mass;
            }
        }
        var d = Vector3.Max(Dimensions, new Vector3(0.1f));
        var sq = d * d;
        var inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (mass / 12f);
        return (mass, moment / mass, inertia);
    }
}
