using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;

namespace Engine.Physics;

/// <summary>
/// A walking body: an upright capsule whose feet are the object's position, moved at every fixed step by sweeps
/// through its world rather than simulated as a free rigid body. It keeps to walkable ground (up to
/// <see cref="SlopeLimit"/>, snapping down over small drops), slides down steeper surfaces, climbs steps up to
/// <see cref="StepHeight"/>, slides along walls, falls, jumps and rides what it stands on. Because every move is
/// swept, it cannot pass through a thin panel at any speed. It pushes nothing: other bodies do not see it. After a
/// shift of the world origin the fixed geometry near it is placed first, as near a rigid body.
/// </summary>
public sealed class CharacterBody : Objects.Component
{
    /// <summary>Gap kept between the capsule and what it touches, m, so a move never starts inside a surface.</summary>
    public const float SkinWidth = 0.01f;

    private const int SlideIterations = 4;
    private const float MinimumMove = 1e-5f;

    /// <summary>How much thinner the capsule is swept again when it starts grazing into a surface, m.</summary>
    private const float GrazeMargin = 0.03f;

    /// <summary>Ground probes start this far up, so a body that sank a little into the ground is lifted out of it, m.</summary>
    private const float GroundLift = 0.05f;

    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private bool jumpRequested;
    private PhysicsWorld? joined;

    /// <summary>Capsule radius, m.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Capsule height from the feet to the top of the head, m; at least twice the radius.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Highest ledge climbed without a jump, m.</summary>
    public float StepHeight { get; set; } = 0.35f;

    /// <summary>Steepest walkable ground, degrees from level; steeper ground is slid down.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>How far below the feet ground still holds a walking body down (over a kerb's drop or a slope's crest), m.</summary>
    public float GroundSnapDistance { get; set; } = 0.3f;

    /// <summary>Walking speed, m/s.</summary>
    public float WalkSpeed { get; set; } = 1.8f;

    /// <summary>Running speed, m/s.</summary>
    public float RunSpeed { get; set; } = 5.5f;

    /// <summary>Height of a jump's peak above the take-off, m.</summary>
    public float JumpHeight { get; set; } = 1f;

    /// <summary>Share per second of the wanted horizontal speed taken up while in the air.</summary>
    public float AirControl { get; set; } = 2f;

    /// <summary>Layers the body collides with and stands on.</summary>
    public int CollisionMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Velocity of the last step, m/s.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Standing on walkable ground after the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Normal of the ground stood on; up while in the air.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>What the body stands on, or null in the air.</summary>
    public Collider? GroundCollider { get; private set; }

    /// <summary>Horizontal speed over the ground of the last step, m/s (the speed an animation follows).</summary>
    public float PlanarSpeed => new Vector2(velocity.X, velocity.Z).Length();

    /// <summary>Raised after <see cref="Teleport"/> placed the body.</summary>
    public event Action? Teleported;

    /// <summary>Walks (or runs) toward a world direction on the ground; its length, at most 1, scales the speed.</summary>
    public void SetMovement(Vector3 direction, bool run)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (!JitterMath.IsFinite(flat)) flat = Vector3.Zero;
        float length = flat.Length();
        if (length > 1f) flat /= length;
        desiredVelocity = flat * (run ? RunSpeed : WalkSpeed);
    }

    /// <summary>Jumps at the next step when standing on walkable ground; ignored in the air.</summary>
    public void Jump() => jumpRequested = true;

    /// <summary>Puts the body at a pose at once, standing still, and settles it on ground within the snap distance.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation))
        {
            Debug.LogError($"CharacterBody on '{Name}': a teleport needs a finite pose; ignored {position.ToInvariant()}");
            return;
        }
        Transform.Position = position;
        Transform.Rotation = Quaternion.Normalize(rotation);
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        jumpRequested = false;
        IsGrounded = false;
        if (World is { } world) Settle(world, position);
        Teleported?.Invoke();
    }

    protected internal override void OnEnable()
    {
        joined = World;
        joined?.walkers.Add(this);
    }

    protected internal override void OnDisable()
    {
        joined?.walkers.Remove(this);
        joined = null;
    }

    protected internal override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>Advances the body by <paramref name="deltaTime"/> seconds (the fixed step calls it).</summary>
    public void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f || World is not { } world) return;
        var pos = Transform.Position;
        bool jumped = false;

        if (IsGrounded && GroundCollider?.AttachedRigidbody is { } platform && platform.IsAlive())
            pos = Slide(world, pos, platform.GetPointVelocity(pos) * deltaTime, flattenSteep: true, out _);

        var gravity = world.Gravity;
        if (IsGrounded)
        {
            velocity = desiredVelocity;
            if (jumpRequested)
            {
                velocity.Y = MathF.Sqrt(2f * MathF.Max(0f, -gravity.Y) * MathF.Max(0f, JumpHeight));
                jumped = true;
            }
        }
        else
        {
            var planar = new Vector3(velocity.X, 0f, velocity.Z);
            planar += (desiredVelocity - planar) * MathF.Min(1f, AirControl * deltaTime);
            velocity = new Vector3(planar.X, velocity.Y, planar.Z) + gravity * deltaTime;
        }
        jumpRequested = false;

        var horizontal = new Vector3(velocity.X, 0f, velocity.Z) * deltaTime;
        if (IsGrounded && !jumped) horizontal = AlongGround(horizontal, GroundNormal);
        var start = pos;
        pos = MoveHorizontally(world, pos, horizontal, canStep: IsGrounded && !jumped);

        if (IsGrounded && !jumped)
        {
            if (!Snap(world, ref pos)) IsGrounded = false;
            velocity.Y = 0f;
        }
        else
        {
            var before = pos;
            pos = Slide(world, pos, new Vector3(0f, velocity.Y * deltaTime, 0f), flattenSteep: false, out var blocked);
            // Stopped by what it met (not merely turned down a slope), it keeps only the climb or fall it really made.
            if (blocked && MathF.Abs(pos.Y - before.Y) < MathF.Abs(velocity.Y * deltaTime) * 0.5f) velocity.Y = (pos.Y - before.Y) / deltaTime;
            IsGrounded = false;
            if (velocity.Y <= 0f && Snap(world, ref pos, SkinWidth * 2f)) velocity.Y = 0f;
        }
        if (!IsGrounded)
        {
            GroundCollider = null;
            GroundNormal = Vector3.UnitY;
        }
        else if (!jumped)
        {
            velocity.X = (pos.X - start.X) / deltaTime;
            velocity.Z = (pos.Z - start.Z) / deltaTime;
        }
        Transform.Position = pos;
    }

    private PhysicsWorld? World => GameObject.world.Physics.WorldFor(GameObject.Scene) is { IsDisposed: false } w ? w : null;

    private float HalfHeight => MathF.Max(Height, 2f * Radius) * 0.5f;

    private float CapsuleHeight => MathF.Max(Height, 2f * Radius);

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * (MathF.PI / 180f)) - 1e-4f;

    /// <summary>A ground move turned along the ground's plane at the same horizontal speed, so slopes are walked up and down.</summary>
    private static Vector3 AlongGround(Vector3 move, Vector3 normal)
    {
        if (move.LengthSquared() < MinimumMove * MinimumMove || normal.Y <= 0f) return move;
        float rise = -(normal.X * move.X + normal.Z * move.Z) / normal.Y;
        return new Vector3(move.X, rise, move.Z);
    }

    private Vector3 MoveHorizontally(PhysicsWorld world, Vector3 pos, Vector3 move, bool canStep)
    {
        var moved = Slide(world, pos, move, flattenSteep: true, out bool blocked, stopAtSteep: canStep);
        if (!blocked || !canStep) return moved;
        var wanted = new Vector3(move.X, 0f, move.Z);
        var done = new Vector3(moved.X - pos.X, 0f, moved.Z - pos.Z);
        var rest = wanted - done;
        if (rest.LengthSquared() < MinimumMove * MinimumMove) return moved;
        if (TryStep(world, moved, rest, out var stepped)) return stepped;
        return Slide(world, moved, rest, flattenSteep: true, out _);
    }

    /// <summary>Climbs a ledge: up by the step height, on by the rest of the move, down onto walkable ground no higher than the step.</summary>
    private bool TryStep(PhysicsWorld world, Vector3 pos, Vector3 rest, out Vector3 result)
    {
        result = pos;
        float up = StepHeight;
        if (up <= 0f) return false;
        if (Cast(world, pos, Vector3.UnitY, up + SkinWidth, out var ceiling)) up = MathF.Max(0f, ceiling.Distance - SkinWidth);
        if (up < 0.01f) return false;
        var raised = pos + Vector3.UnitY * up;
        // At least a radius on, so the capsule's round bottom is over the ledge when it comes down.
        var forward = rest;
        float length = forward.Length();
        float reach = MathF.Max(length, Radius * 0.5f);
        var dir = forward / length;
        float go = reach;
        if (Cast(world, raised, dir, reach + SkinWidth, out var wall)) go = MathF.Max(0f, wall.Distance - SkinWidth);
        if (go < MinimumMove * 10f) return false;
        var probe = raised + dir * go;
        if (!Ground(world, probe, up + SkinWidth * 2f, out float drop, out var normal, out _, out float surface, lift: 0f) || !Walkable(normal)) return false;
        float landing = probe.Y - drop;
        // The round bottom can rest on the edge of a ledge higher than a step: the face under the edge decides.
        if (surface - pos.Y > StepHeight + SkinWidth || landing - pos.Y < 1e-3f) return false;
        result = new Vector3(probe.X, landing, probe.Z);
        return true;
    }

    /// <summary>
    /// Moves as far as the sweeps allow, then along what was hit, a few times. With <paramref name="flattenSteep"/>
    /// a surface too steep to walk counts as an upright wall, so pushing into it never lifts the body.
    /// </summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, bool flattenSteep, out bool blocked, bool stopAtSteep = false)
    {
        blocked = false;
        for (int i = 0; i < SlideIterations; i++)
        {
            float length = move.Length();
            if (length < MinimumMove) break;
            var dir = move / length;
            if (!Cast(world, pos, dir, length + SkinWidth, out var hit))
            {
                pos += move;
                break;
            }
            if (hit.StartedInside)
            {
                // Sunk into something (it moved onto the body, or an edge was cut fine): come up onto it when its top
                // is within a step, rather than fall on through it; otherwise move free of it.
                if (dir.Y < 0f && Ground(world, pos, StepHeight, out float drop, out _, out _, lift: StepHeight) && drop < 0f) pos.Y -= drop;
                else pos += move;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            pos += dir * MathF.Min(travel, length);
            var normal = hit.Normal;
            bool steep = !Walkable(normal);
            if (steep) blocked = true;
            if (steep && stopAtSteep) break;
            if (flattenSteep && steep)
            {
                normal.Y = 0f;
                if (normal.LengthSquared() < 1e-8f) break;
                normal = Vector3.Normalize(normal);
            }
            var rest = move - dir * MathF.Min(travel, length);
            move = rest - normal * Vector3.Dot(rest, normal);
        }
        return pos;
    }

    /// <summary>Sets the body down on walkable ground within <paramref name="reach"/> (the snap distance by default).</summary>
    private bool Snap(PhysicsWorld world, ref Vector3 pos, float reach = -1f)
    {
        if (reach < 0f) reach = GroundSnapDistance;
        if (!Ground(world, pos, reach + SkinWidth, out float drop, out var normal, out var collider) || !Walkable(normal))
        {
            IsGrounded = false;
            return false;
        }
        pos.Y -= drop;
        IsGrounded = true;
        GroundNormal = normal;
        GroundCollider = collider;
        return true;
    }

    /// <summary>After a teleport: onto walkable ground from up to a step above the feet to the snap distance below.</summary>
    private void Settle(PhysicsWorld world, Vector3 position)
    {
        if (!Ground(world, position, GroundSnapDistance + SkinWidth, out float drop, out var normal, out var collider, MathF.Max(StepHeight, GroundLift))
            || !Walkable(normal)) return;
        IsGrounded = true;
        GroundNormal = normal;
        GroundCollider = collider;
        Transform.Position = position - Vector3.UnitY * drop;
    }

    /// <summary>
    /// The ground under a body at <paramref name="pos"/> within <paramref name="reach"/>: how far down it is and its
    /// normal. Where the capsule's round bottom rests on an edge, the normal is the face beneath the contact.
    /// </summary>
    private bool Ground(PhysicsWorld world, Vector3 pos, float reach, out float drop, out Vector3 normal, out Collider? collider, float lift = GroundLift)
        => Ground(world, pos, reach, out drop, out normal, out collider, out _, lift);

    private bool Ground(PhysicsWorld world, Vector3 pos, float reach, out float drop, out Vector3 normal, out Collider? collider, out float surface, float lift = GroundLift)
    {
        drop = 0f;
        surface = pos.Y;
        normal = Vector3.UnitY;
        collider = null;
        // Going straight down only the capsule's round bottom can meet the ground first: its sphere alone is swept,
        // which costs a good deal less than the whole capsule.
        var bottom = pos + Vector3.UnitY * (lift + Radius);
        if (!world.SphereCast(bottom, Radius, -Vector3.UnitY, out var hit, reach + lift, CollisionMask, QueryTriggerInteraction.Ignore)) return false;
        if (hit.StartedInside)
        {
            // Grazing a wall beside the feet: the same probe a little thinner, its bottom where the body's is.
            if (Radius <= GrazeMargin * 2f || !world.SphereCast(bottom, Radius - GrazeMargin, -Vector3.UnitY, out hit, reach + lift + GrazeMargin,
                    CollisionMask, QueryTriggerInteraction.Ignore) || hit.StartedInside)
                return false;
            hit = hit with { Distance = hit.Distance - GrazeMargin };
        }
        drop = hit.Distance - SkinWidth - lift;
        normal = hit.Normal;
        surface = hit.Point.Y;
        collider = hit.Collider;
        if (!Walkable(normal))
        {
            var inward = new Vector3(-normal.X, 0f, -normal.Z);
            if (inward.LengthSquared() > 1e-8f) inward = Vector3.Normalize(inward) * 0.02f;
            if (world.Raycast(hit.Point + Vector3.UnitY * 0.05f + inward, -Vector3.UnitY, out var below, 0.1f, CollisionMask, QueryTriggerInteraction.Ignore)
                && Walkable(below.Normal))
            {
                normal = below.Normal;
                surface = below.Point.Y;
            }
        }
        return true;
    }

    /// <summary>
    /// Sweeps the capsule. A capsule that grazes into a surface by a hair (a slide along a wall rounds off that way) is
    /// swept again a little thinner, so it is stopped by what it touches instead of being let through it.
    /// </summary>
    private bool Cast(PhysicsWorld world, Vector3 feet, Vector3 dir, float distance, out SweepHit hit)
    {
        var centre = feet + Vector3.UnitY * HalfHeight;
        if (!world.CapsuleCast(centre, Radius, CapsuleHeight, dir, out hit, distance, CollisionMask, QueryTriggerInteraction.Ignore)) return false;
        if (!hit.StartedInside || Radius <= GrazeMargin * 2f) return true;
        if (!world.CapsuleCast(centre, Radius - GrazeMargin, CapsuleHeight - 2f * GrazeMargin, dir, out var thinner, distance + GrazeMargin, CollisionMask, QueryTriggerInteraction.Ignore))
            return true;
        if (!thinner.StartedInside) hit = thinner with { Distance = MathF.Max(0f, thinner.Distance - GrazeMargin) };
        return true;
    }
}
