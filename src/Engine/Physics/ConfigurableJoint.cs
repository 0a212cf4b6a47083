using System.Numerics;
using Engine.Logging;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A joint whose six axes are each locked, limited or free. Its frame stands at <see cref="Joint.Anchor"/>: X along
/// <see cref="Axis"/>, Y along <see cref="SecondaryAxis"/> (made square to X), Z square to both, all in this
/// object's local space. Linear axes: a limited one keeps the connected point within ±<see cref="LinearLimit"/>
/// of the anchor along it, softened by <see cref="LinearLimitSpring"/> and <see cref="LinearLimitDamper"/> when
/// the spring is above 0. Angular axes: X turns between <see cref="LowAngularXLimit"/> and
/// <see cref="HighAngularXLimit"/>, Y and Z swing within ±<see cref="AngularYLimit"/> and ±<see cref="AngularZLimit"/>,
/// measured from the pose the joint is made in (or from <see cref="RestRotation"/>). A load beyond
/// <see cref="BreakForce"/> or <see cref="BreakTorque"/> in one step breaks it: it lets go, raises
/// <see cref="Broke"/> and its component is destroyed. The two bodies do not collide unless
/// <see cref="EnableCollision"/> is set. Changing a setting makes the joint anew at the next step.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>The swing left to a locked angular Y or Z axis while the other swings (degrees): the library's swing limit needs a cone.</summary>
    public const float LockedSwingDegrees = 0.1f;

    /// <summary>The swing a free angular Y or Z axis is allowed while the other is held (degrees).</summary>
    public const float FreeSwingDegrees = 179f;

    /// <summary>How firmly locked axes and hard limits correct their error per step (0..1).</summary>
    private const float HardBias = 0.2f;

    private readonly List<(PointOnPlane Constraint, bool Limited)> linear = new();
    private readonly List<Constraint> angular = new();
    private Vector3 axis = Vector3.UnitX;
    private Vector3 secondaryAxis = Vector3.UnitY;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private Quaternion? restRotation;
    private ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;
    private float linearLimit;
    private float linearLimitSpring;
    private float linearLimitDamper;
    private float lowAngularXLimit;
    private float highAngularXLimit;
    private float angularYLimit;
    private float angularZLimit;
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;
    private bool enableCollision;

    /// <summary>Raised once, outside the physics step, when the joint breaks; the value is the force (N) or torque (N·m) that broke it.</summary>
    public event Action<ConfigurableJoint, float>? Broke;

    /// <summary>The joint's X axis in this object's local space; a finite, non-zero direction (unit X by default).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!CheckDirection(value, nameof(Axis), axis)) return;
            axis = Vector3.Normalize(value);
            Invalidate();
        }
    }

    /// <summary>
    /// The joint's Y axis in this object's local space (unit Y by default), made square to <see cref="Axis"/>; when it
    /// lies along <see cref="Axis"/>, the local Z (or X) axis stands in.
    /// </summary>
    public Vector3 SecondaryAxis
    {
        get => secondaryAxis;
        set
        {
            if (!CheckDirection(value, nameof(SecondaryAxis), secondaryAxis)) return;
            secondaryAxis = Vector3.Normalize(value);
            Invalidate();
        }
    }

    /// <summary>The joint's point on the connected body, in that body's local space (world space when there is none).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            connectedAnchor = value;
            if (!autoConfigureConnectedAnchor) Invalidate();
        }
    }

    /// <summary>The connected body's point is wherever <see cref="Joint.Anchor"/> is when the joint is made (the default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Invalidate();
        }
    }

    /// <summary>
    /// This object's rotation relative to the connected body (to the world when there is none) that counts as zero
    /// on the angular axes; null (the default) takes the two poses at the moment the joint is made.
    /// </summary>
    public Quaternion? RestRotation
    {
        get => restRotation;
        set
        {
            if (value is { } q && !JitterMath.IsFinite(q)) return;
            restRotation = value is { } r ? Quaternion.Normalize(r) : null;
            Invalidate();
        }
    }

    /// <summary>Movement along the joint's X axis.</summary>
    public ConfigurableJointMotion XMotion { get => xMotion; set => SetMotion(ref xMotion, value); }

    /// <summary>Movement along the joint's Y axis.</summary>
    public ConfigurableJointMotion YMotion { get => yMotion; set => SetMotion(ref yMotion, value); }

    /// <summary>Movement along the joint's Z axis.</summary>
    public ConfigurableJointMotion ZMotion { get => zMotion; set => SetMotion(ref zMotion, value); }

    /// <summary>Turning about the joint's X axis.</summary>
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set => SetMotion(ref angularXMotion, value); }

    /// <summary>Swinging about the joint's Y axis.</summary>
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set => SetMotion(ref angularYMotion, value); }

    /// <summary>Swinging about the joint's Z axis.</summary>
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set => SetMotion(ref angularZMotion, value); }

    /// <summary>How far (metres, 0 or more) the connected point may move along each limited linear axis, either way.</summary>
    public float LinearLimit { get => linearLimit; set => SetNonNegative(ref linearLimit, value, nameof(LinearLimit)); }

    /// <summary>Stiffness (N/m) that pulls a point past the linear limit back; 0 (the default) makes the limit hard.</summary>
    public float LinearLimitSpring { get => linearLimitSpring; set => SetNonNegative(ref linearLimitSpring, value, nameof(LinearLimitSpring)); }

    /// <summary>Damping (N·s/m) of the linear limit's spring; used only while the spring is above 0.</summary>
    public float LinearLimitDamper { get => linearLimitDamper; set => SetNonNegative(ref linearLimitDamper, value, nameof(LinearLimitDamper)); }

    /// <summary>The lowest turn about the joint's X axis while it is limited, degrees (-177 to 177).</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set => SetAngle(ref lowAngularXLimit, value, -177f, 177f, nameof(LowAngularXLimit)); }

    /// <summary>The highest turn about the joint's X axis while it is limited, degrees (-177 to 177).</summary>
    public float HighAngularXLimit { get => highAngularXLimit; set => SetAngle(ref highAngularXLimit, value, -177f, 177f, nameof(HighAngularXLimit)); }

    /// <summary>The swing either way about the joint's Y axis while it is limited, degrees (0 to 177).</summary>
    public float AngularYLimit { get => angularYLimit; set => SetAngle(ref angularYLimit, value, 0f, 177f, nameof(AngularYLimit)); }

    /// <summary>The swing either way about the joint's Z axis while it is limited, degrees (0 to 177).</summary>
    public float AngularZLimit { get => angularZLimit; set => SetAngle(ref angularZLimit, value, 0f, 177f, nameof(AngularZLimit)); }

    /// <summary>The force (N) the joint bears in a step before it breaks; infinite (the default) never breaks.</summary>
    public float BreakForce { get => breakForce; set => SetBreak(ref breakForce, value, nameof(BreakForce)); }

    /// <summary>The torque (N·m) the joint bears in a step before it breaks; infinite (the default) never breaks.</summary>
    public float BreakTorque { get => breakTorque; set => SetBreak(ref breakTorque, value, nameof(BreakTorque)); }

    /// <summary>The two joined bodies collide with each other; off by default.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Invalidate();
        }
    }

    /// <summary>The force (N) the joint applied in the last step.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>The torque (N·m) the joint applied in the last step.</summary>
    public float CurrentTorque { get; private set; }

    private protected override bool CollidesWithConnected => enableCollision;

    private protected override void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor)
    {
        var frame = Frame(Transform.Rotation);
        var otherPoint = autoConfigureConnectedAnchor ? worldAnchor
            : JitterMath.ToJ(ConnectedBody?.Transform.TransformPoint(connectedAnchor) ?? connectedAnchor);
        AddLinear(physics, body, other, xMotion, frame.X, worldAnchor, otherPoint);
        AddLinear(physics, body, other, yMotion, frame.Y, worldAnchor, otherPoint);
        AddLinear(physics, body, other, zMotion, frame.Z, worldAnchor, otherPoint);
        CreateAngular(physics, body, other);
        CurrentForce = CurrentTorque = 0f;
    }

    private protected override void Remove(World physics)
    {
        foreach (var (c, _) in linear)
            if (c.IsValid) physics.Remove(c);
        foreach (var c in angular)
            if (c.IsValid) physics.Remove(c);
        linear.Clear();
        angular.Clear();
    }

    internal override void BeforeStep(float deltaTime)
    {
        if (linearLimitSpring <= 0f) return;
        // A soft limit as a spring and damper: the solver's compliance and error correction for this step length.
        float stiffnessPerStep = deltaTime * linearLimitSpring + linearLimitDamper;
        float softness = 1f / stiffnessPerStep;
        float bias = deltaTime * linearLimitSpring / stiffnessPerStep;
        foreach (var (c, limited) in linear)
        {
            if (!c.IsValid || !limited) continue;
            c.Softness = softness;
            c.Bias = bias;
        }
    }

    private protected override bool Overloaded(float deltaTime)
    {
        float force = 0f;
        foreach (var (c, _) in linear)
            if (c.IsValid) force += c.Impulse * c.Impulse;
        CurrentForce = MathF.Sqrt(force) / deltaTime;
        float torque = 0f;
        foreach (var c in angular)
            if (c.IsValid) torque += AngularImpulseSquared(c);
        CurrentTorque = MathF.Sqrt(torque) / deltaTime;
        return CurrentForce > breakForce || CurrentTorque > breakTorque;
    }

    internal override void OnBroken()
    {
        float load = CurrentForce > breakForce ? CurrentForce : CurrentTorque;
        Debug.Log($"ConfigurableJoint on '{Name}' broke under {load.ToInvariant()}");
        try
        {
            Broke?.Invoke(this, load);
        }
        finally
        {
            Destroy(this);
        }
    }

    private void AddLinear(World physics, RigidBody body, RigidBody other, ConfigurableJointMotion motion, Vector3 worldAxis, JVector ownPoint, JVector otherPoint)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var c = physics.CreateConstraint<PointOnPlane>(body, other);
        float reach = motion == ConfigurableJointMotion.Limited ? linearLimit : 0f;
        c.Initialize(JitterMath.ToJ(worldAxis), ownPoint, otherPoint, new Jitter2.Dynamics.Constraints.LinearLimit(-reach, reach));
        c.Softness = 0f;
        c.Bias = HardBias;
        linear.Add((c, motion == ConfigurableJointMotion.Limited));
    }

    private void CreateAngular(World physics, RigidBody body, RigidBody other)
    {
        if (angularXMotion == ConfigurableJointMotion.Free && angularYMotion == ConfigurableJointMotion.Free &&
            angularZMotion == ConfigurableJointMotion.Free) return;
        // The zero of the angles is the rest pose: the body turns there for the constraints' set-up and back.
        var saved = body.Orientation;
        var rest = restRotation is { } r ? (ConnectedBody?.Transform.Rotation ?? Quaternion.Identity) * r : Transform.Rotation;
        body.Orientation = JitterMath.ToJ(rest);
        try
        {
            var frame = Frame(rest);
            var twist = TwistLimit();
            bool swingLocked = angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked;
            if (swingLocked && angularXMotion == ConfigurableJointMotion.Locked)
            {
                var fixedAngle = physics.CreateConstraint<FixedAngle>(body, other);
                fixedAngle.Initialize();
                angular.Add(fixedAngle);
                return;
            }
            if (swingLocked)
            {
                var hinge = physics.CreateConstraint<HingeAngle>(body, other);
                hinge.Initialize(JitterMath.ToJ(frame.X), twist ?? AngularLimit.Full);
                angular.Add(hinge);
                return;
            }
            if (twist is { } limit)
            {
                var turn = physics.CreateConstraint<TwistAngle>(body, other);
                turn.Initialize(JitterMath.ToJ(frame.X), JitterMath.ToJ(frame.X), limit);
                angular.Add(turn);
            }
            if (angularYMotion == ConfigurableJointMotion.Free && angularZMotion == ConfigurableJointMotion.Free) return;
            // Swinging about Y tilts the X axis towards Z, and about Z towards Y.
            var cone = physics.CreateConstraint<EllipticalConeLimit>(body, other);
            cone.Initialize(JitterMath.ToJ(frame.X), JitterMath.ToJ(frame.Z),
                SwingLimit(angularYMotion, angularYLimit), SwingLimit(angularZMotion, angularZLimit));
            angular.Add(cone);
        }
        finally
        {
            body.Orientation = saved;
        }
    }

    /// <summary>The library measures the connected body's turn against this one: the limits turn round.</summary>
    private AngularLimit? TwistLimit() => angularXMotion switch
    {
        ConfigurableJointMotion.Locked => AngularLimit.Fixed,
        ConfigurableJointMotion.Limited => AngularLimit.FromDegree(-MathF.Max(lowAngularXLimit, highAngularXLimit), -MathF.Min(lowAngularXLimit, highAngularXLimit)),
        _ => null,
    };

    private static AngularLimit SwingLimit(ConfigurableJointMotion motion, float limitDegrees) => motion switch
    {
        ConfigurableJointMotion.Locked => AngularLimit.FromDegree(0f, LockedSwingDegrees),
        ConfigurableJointMotion.Limited => AngularLimit.FromDegree(0f, MathF.Max(limitDegrees, LockedSwingDegrees)),
        _ => AngularLimit.FromDegree(0f, FreeSwingDegrees),
    };

    private static float AngularImpulseSquared(Constraint c) => c switch
    {
        FixedAngle f => f.Impulse.LengthSquared(),
        HingeAngle h => h.Impulse.LengthSquared(),
        TwistAngle t => t.Impulse * t.Impulse,
        EllipticalConeLimit e => e.Impulse * e.Impulse,
        _ => 0f,
    };

    /// <summary>The joint's three axes in world space for this object standing at <paramref name="rotation"/>.</summary>
    private (Vector3 X, Vector3 Y, Vector3 Z) Frame(Quaternion rotation)
    {
        var x = axis;
        var y = secondaryAxis - Vector3.Dot(secondaryAxis, x) * x;
        if (y.LengthSquared() < 1e-6f)
        {
            var stand = MathF.Abs(x.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            y = stand - Vector3.Dot(stand, x) * x;
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        return (Vector3.Transform(x, rotation), Vector3.Transform(y, rotation), Vector3.Transform(z, rotation));
    }

    private void SetMotion(ref ConfigurableJointMotion field, ConfigurableJointMotion value)
    {
        if (!Enum.IsDefined(value))
        {
            Debug.LogError($"ConfigurableJoint on '{Name}': {(int)value} is not an axis motion; kept {field}");
            return;
        }
        field = value;
        Invalidate();
    }

    private void SetNonNegative(ref float field, float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            Debug.LogError($"ConfigurableJoint on '{Name}': {name} must be a finite number of 0 or more; kept {field.ToInvariant()}");
            return;
        }
        field = value;
        Invalidate();
    }

    private void SetAngle(ref float field, float value, float min, float max, string name)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            Debug.LogError($"ConfigurableJoint on '{Name}': {name} must lie in {min.ToInvariant()}..{max.ToInvariant()} degrees; kept {field.ToInvariant()}");
            return;
        }
        field = value;
        Invalidate();
    }

    private void SetBreak(ref float field, float value, string name)
    {
        if (float.IsNaN(value) || value <= 0f)
        {
            Debug.LogError($"ConfigurableJoint on '{Name}': {name} must be above 0 (infinite never breaks); kept {field.ToInvariant()}");
            return;
        }
        field = value;
    }

    private bool CheckDirection(Vector3 value, string name, Vector3 kept)
    {
        if (JitterMath.IsFinite(value) && value.LengthSquared() >= 1e-12f) return true;
        Debug.LogError($"ConfigurableJoint on '{Name}': {name} must be a finite, non-zero direction; kept {kept.ToInvariant()}");
        return false;
    }
}
