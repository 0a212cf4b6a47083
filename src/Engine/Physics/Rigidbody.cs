using System.Numerics;
using Engine.Logging;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on it and on its children (down to another rigid body) move as
/// one body. Its pose is written back to the transform after every physics step; moving the transform from code
/// teleports the body at the next step. Mass properties come from the colliders unless set here.
/// </summary>
public sealed class Rigidbody : Engine.Objects.Component
{
    private const float DefaultAngularDrag = 0.05f;

    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal RigidBody? body;

    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool automaticCenterOfMass = true;
    private Vector3 inertiaTensor = Vector3.One;
    private bool automaticInertiaTensor = true;
    private float drag;
    private float angularDrag = DefaultAngularDrag;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuousCollision;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    private Vector3 writtenLocalPosition;
    private Quaternion writtenLocalRotation;
    private float dampingStep = -1f;
    private Vector3? pendingPosition;
    private Quaternion? pendingRotation;
    private bool kinematicMoved;
    private bool reportedNoCollider;
    private Vector3 pendingForce;
    private Vector3 pendingTorque;

    /// <summary>The physics world the body lives in while enabled.</summary>
    public PhysicsWorld? World { get; private set; }

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogError($"Rigidbody on '{Name}': mass must be a positive number; kept {mass.ToInvariant()}");
                return;
            }
            mass = value;
            RefreshMass();
        }
    }

    /// <summary>Centre of mass in the object's local space (unscaled). Setting it turns the automatic centre off.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!Check(value, nameof(CenterOfMass))) return;
            centerOfMass = value;
            automaticCenterOfMass = false;
            RefreshShapes();
        }
    }

    /// <summary>The centre of mass follows the colliders' volumes (the default).</summary>
    public bool AutomaticCenterOfMass => automaticCenterOfMass;

    public Vector3 WorldCenterOfMass => body is null ? Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation) : JitterMath.ToV(body.Position);

    /// <summary>Principal moments of inertia (kg·m²) along the object's local axes. Setting them turns the automatic tensor off.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaTensor;
        set
        {
            if (!Check(value, nameof(InertiaTensor))) return;
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Debug.LogError($"Rigidbody on '{Name}': inertia must be positive on every axis; kept {inertiaTensor.ToInvariant()}");
                return;
            }
            inertiaTensor = value;
            automaticInertiaTensor = false;
            RefreshMass();
        }
    }

    public bool AutomaticInertiaTensor => automaticInertiaTensor;

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : JitterMath.ToV(body.Velocity);
        set
        {
            if (!Check(value, nameof(Velocity))) return;
            velocity = value;
            if (body is null || isKinematic) return;
            body.Velocity = JitterMath.ToJ(value);
            body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : JitterMath.ToV(body.AngularVelocity);
        set
        {
            if (!Check(value, nameof(AngularVelocity))) return;
            angularVelocity = value;
            if (body is null || isKinematic) return;
            body.AngularVelocity = JitterMath.ToJ(value);
            body.SetActivationState(true);
        }
    }

    /// <summary>Linear velocity lost per second, as a rate (0: none).</summary>
    public float Drag
    {
        get => drag;
        set => drag = CheckRate(value, drag, nameof(Drag));
    }

    /// <summary>Angular velocity lost per second, as a rate.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = CheckRate(value, angularDrag, nameof(AngularDrag));
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (transform or <see cref="MovePosition"/>); it pushes dynamic bodies
    /// and is not pushed. Becoming kinematic stops it; becoming dynamic again starts it at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            pendingForce = pendingTorque = Vector3.Zero;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) RefreshMass();
            body.SetActivationState(true);
        }
    }

    /// <summary>Sweeps fast motion so a thin floor cannot be passed in one step.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body is not null) body.EnableCcd = value;
        }
    }

    /// <summary>Position of the object as the last step left it. Setting it teleports the body and the object at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Check(value, nameof(Position))) return;
            Transform.Position = value;
            SyncFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Debug.LogError($"Rigidbody on '{Name}': rotation must be finite; ignored");
                return;
            }
            Transform.Rotation = value;
            SyncFromTransform();
        }
    }

    /// <summary>The body rests and is not simulated until something wakes it.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Colliders moving with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => colliders;

    protected internal override void OnEnable() => GameObject.world.Physics.AddBody(this);

    protected internal override void OnDisable() => GameObject.world.Physics.RemoveBody(this);

    /// <summary>Moves the body to <paramref name="position"/> during the next step: a kinematic body sweeps there, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Check(position, nameof(MovePosition))) pendingPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (JitterMath.IsFinite(rotation)) pendingRotation = Quaternion.Normalize(rotation);
        else Debug.LogError($"Rigidbody on '{Name}': MoveRotation needs a finite rotation; ignored");
    }

    /// <summary>
    /// Pushes the body through its centre of mass. Forces and accelerations add up until the next physics step,
    /// which turns them into velocity; impulses and velocity changes act at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !Check(force, nameof(AddForce))) return;
        AddLinear(force, mode, null);
    }

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !Check(force, nameof(AddForceAtPosition)) || !Check(position, nameof(AddForceAtPosition))) return;
        AddLinear(force, mode, position);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !Check(torque, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingTorque += JitterMath.ToV(JVector.Transform(JitterMath.ToJ(torque), InverseOf(body.Data.InverseInertiaWorld)));
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += JVector.Transform(JitterMath.ToJ(torque), body.Data.InverseInertiaWorld);
                break;
            default:
                body.AngularVelocity += JitterMath.ToJ(torque);
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return velocity;
        var r = worldPoint - JitterMath.ToV(body.Position);
        return JitterMath.ToV(body.Velocity) + Vector3.Cross(JitterMath.ToV(body.AngularVelocity), r);
    }

    /// <summary>Stops the body and puts it to sleep with the bodies tied to it, until something wakes it.</summary>
    public void Sleep()
    {
        if (body is null || World is null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pendingForce = pendingTorque = Vector3.Zero;
        World.jitter.ForceSleepIsland(body.Island);
    }

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Returns the centre of mass to the one the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        RefreshShapes();
    }

    public void ResetInertiaTensor()
    {
        automaticInertiaTensor = true;
        RefreshMass();
    }

    internal void CreateBody(PhysicsWorld world)
    {
        World = world;
        body = world.jitter.CreateRigidBody();
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuousCollision;
        RefreshShapes();
        if (!isKinematic)
        {
            body.Velocity = JitterMath.ToJ(velocity);
            body.AngularVelocity = JitterMath.ToJ(angularVelocity);
        }
        dampingStep = -1f;
    }

    internal void DestroyBody()
    {
        if (body is null || World is null) return;
        velocity = JitterMath.ToV(body.Velocity);
        angularVelocity = JitterMath.ToV(body.AngularVelocity);
        if (!World.jitter.IsDisposed) World.jitter.Remove(body);
        body = null;
        World = null;
    }

    internal void AddCollider(Collider collider)
    {
        collider.attachedRigidbody = this;
        colliders.Add(collider);
        RefreshShapes();
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!colliders.Remove(collider)) return;
        collider.shapes.Clear();
        RefreshShapes();
    }

    /// <summary>Before a step: follow code that moved the transform, carry out pending moves, set the damping for this step.</summary>
    internal void BeforeStep(float dt)
    {
        if (body is null) return;
        foreach (var c in colliders)
            if (c.LayerChanged()) body.ClearContactCache();
        if (colliders.Count == 0 && !reportedNoCollider)
        {
            reportedNoCollider = true;
            Debug.LogWarning($"Rigidbody on '{Name}' has no collider: it moves under gravity and forces but touches nothing");
        }
        if (Transform.LocalPosition != writtenLocalPosition || Transform.LocalRotation != writtenLocalRotation) SyncFromTransform();
        if (pendingPosition is not null || pendingRotation is not null) ApplyPendingMove(dt);
        if (dampingStep != dt)
        {
            dampingStep = dt;
            body.Damping = (1f - MathF.Exp(-drag * dt), 1f - MathF.Exp(-angularDrag * dt));
        }
        PreStepVelocity = JitterMath.ToV(body.Velocity);
        if (!isKinematic) ApplyPendingForces(dt);
    }

    /// <summary>After a step: stop a kinematic sweep and write the pose back to the object.</summary>
    internal void AfterStep()
    {
        if (body is null) return;
        if (kinematicMoved)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            kinematicMoved = false;
        }
        var rotation = JitterMath.ToQ(body.Orientation);
        var position = JitterMath.ToV(body.Position) - Vector3.Transform(centerOfMass, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        RememberPose();
    }

    /// <summary>Velocity when the last step began: what an impact is measured with.</summary>
    internal Vector3 PreStepVelocity { get; private set; }

    internal void SyncFromTransform()
    {
        if (body is null) return;
        var rotation = Transform.Rotation;
        body.Position = JitterMath.ToJ(Transform.Position + Vector3.Transform(centerOfMass, rotation));
        body.Orientation = JitterMath.ToJ(rotation);
        RememberPose();
    }

    private void RememberPose()
    {
        writtenLocalPosition = Transform.LocalPosition;
        writtenLocalRotation = Transform.LocalRotation;
    }

    private void ApplyPendingMove(float dt)
    {
        var body = this.body!;
        var rotation = pendingRotation ?? JitterMath.ToQ(body.Orientation);
        var target = pendingPosition is Vector3 p ? p + Vector3.Transform(centerOfMass, rotation) : JitterMath.ToV(body.Position);
        pendingPosition = null;
        pendingRotation = null;
        if (!isKinematic)
        {
            body.Position = JitterMath.ToJ(target);
            body.Orientation = JitterMath.ToJ(rotation);
            return;
        }
        body.Velocity = JitterMath.ToJ((target - JitterMath.ToV(body.Position)) / dt);
        var delta = rotation * Quaternion.Inverse(JitterMath.ToQ(body.Orientation));
        if (delta.W < 0) delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        body.AngularVelocity = axis.LengthSquared() > 1e-12f ? JitterMath.ToJ(Vector3.Normalize(axis) * (angle / dt)) : JVector.Zero;
        kinematicMoved = true;
    }

    /// <summary>Rebuilds every collider's shapes around the current centre of mass, then the mass properties.</summary>
    private void RefreshShapes()
    {
        if (body is null) return;
        var bodyRotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var origin = Transform.Position;
        if (automaticCenterOfMass) centerOfMass = VolumeCentre(origin, inverse);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in colliders)
        {
            c.shapes.Clear();
            var (position, rotation, scale) = PoseOf(c, origin, inverse);
            c.BuildShapes(position - centerOfMass, rotation, scale, c.shapes);
            if (c.shapes.Count > 0) body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        SyncFromTransform();
        RefreshMass();
    }

    private void RefreshMass()
    {
        if (body is null || isKinematic) return;
        var inertia = automaticInertiaTensor ? ColliderInertia() : Diagonal(inertiaTensor);
        body.SetMassInertia(inertia, mass, false);
    }

    private Vector3 VolumeCentre(Vector3 origin, Quaternion inverse)
    {
        float total = 0;
        var sum = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            var (position, _, scale) = PoseOf(c, origin, inverse);
            float v = c.Volume(scale);
            total += v;
            sum += position * v;
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }

    /// <summary>Inertia about the centre of mass with the mass spread over the solid colliders by volume.</summary>
    private JSymmetricMatrix ColliderInertia()
    {
        var origin = Transform.Position;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        float total = 0;
        foreach (var c in colliders)
            if (!c.IsTrigger) total += c.Volume(PoseOf(c, origin, inverse).scale);
        if (total <= 0)
        {
            // A solid ball one metre across: a body without solid colliders still turns plausibly.
            float i = 0.1f * mass;
            return Diagonal(new Vector3(i));
        }
        var m = new Matrix4x4();
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            var (position, rotation, scale) = PoseOf(c, origin, inverse);
            float share = mass * c.Volume(scale) / total;
            var unit = c.UnitInertia(scale) * share;
            var r = Matrix4x4.CreateFromQuaternion(rotation);
            var local = new Matrix4x4(unit.X, 0, 0, 0, 0, unit.Y, 0, 0, 0, 0, unit.Z, 0, 0, 0, 0, 0);
            var rotated = Matrix4x4.Transpose(r) * local * r;
            var d = position - centerOfMass;
            float dd = d.LengthSquared();
            var parallel = new Matrix4x4(
                dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z, 0,
                -d.Y * d.X, dd - d.Y * d.Y, -d.Y * d.Z, 0,
                -d.Z * d.X, -d.Z * d.Y, dd - d.Z * d.Z, 0,
                0, 0, 0, 0) * share;
            m += rotated + parallel;
        }
        return new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
    }

    private (Vector3 position, Quaternion rotation, Vector3 scale) PoseOf(Collider c, Vector3 origin, Quaternion inverse)
    {
        var t = c.Transform;
        var centre = t.TransformPoint(c.LocalCenter);
        return (Vector3.Transform(centre - origin, inverse), Quaternion.Normalize(inverse * t.Rotation), t.LossyScale);
    }

    private void AddLinear(Vector3 force, ForceMode mode, Vector3? at)
    {
        var body = this.body!;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) force *= mass;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            if (at is Vector3 p) body.ApplyImpulse(JitterMath.ToJ(force), JitterMath.ToJ(p), true);
            else body.ApplyImpulse(JitterMath.ToJ(force), true);
            return;
        }
        pendingForce += force;
        if (at is Vector3 point) pendingTorque += Vector3.Cross(point - JitterMath.ToV(body.Position), force);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Turns the forces gathered since the last step into velocity now, so they act in this step rather than
    /// the library's next one: wheel springs pushed a step late would ring.
    /// </summary>
    private void ApplyPendingForces(float dt)
    {
        var body = this.body!;
        if (pendingForce != Vector3.Zero) body.Velocity += JitterMath.ToJ(pendingForce * (dt / mass));
        if (pendingTorque != Vector3.Zero) body.AngularVelocity += JVector.Transform(JitterMath.ToJ(pendingTorque * dt), body.Data.InverseInertiaWorld);
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
    }

    private static JSymmetricMatrix Diagonal(Vector3 v) => new(v.X, 0, 0, v.Y, 0, v.Z);

    private static JSymmetricMatrix InverseOf(in JSymmetricMatrix m)
    {
        var full = new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M12, m.M22, m.M23, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(full, out var inv)) return JSymmetricMatrix.Zero;
        return new JSymmetricMatrix(inv.M11, inv.M12, inv.M13, inv.M22, inv.M23, inv.M33);
    }

    private bool Check(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Debug.LogError($"Rigidbody on '{Name}': {what} needs finite numbers; ignored {v.ToInvariant()}");
        return false;
    }

    private float CheckRate(float value, float kept, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Debug.LogError($"Rigidbody on '{Name}': {what} must be zero or positive; kept {kept.ToInvariant()}");
        return kept;
    }
}
