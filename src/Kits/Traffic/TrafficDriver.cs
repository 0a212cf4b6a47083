using System.Numerics;

namespace Kits.Traffic;

/// <summary>
/// Drives one traffic car along its route of lanes: steers for a point ahead on the lane, holds the lane's speed
/// (slower into bends and turns), keeps a time gap to whatever is ahead (cars, the player's rig and its traffic box),
/// asks for the right of way before a junction and waits at its edge without it, picks the next lane at a node and
/// signals the turn. Works in the car's local frame; the lanes are absolute.
/// </summary>
public sealed partial class TrafficDriver
{
    /// <summary>Route planned ahead of the car, m.</summary>
    public const float PlanAhead = 250f;

    /// <summary>Steepest sideways acceleration the driver takes a bend with, m/s².</summary>
    public const float BendAcceleration = 2.2f;

    /// <summary>Hardest the driver brakes when it must, m/s².</summary>
    public const float EmergencyDeceleration = 9f;

    /// <summary>Distance before a turn from which the indicator blinks, m.</summary>
    public const float SignalDistance = 45f;

    /// <summary>Heading change from which a way on counts as a turn, degrees.</summary>
    public const float TurnAngle = 25f;

    /// <summary>Farthest the car may stray from its lane before it counts as off the road, m.</summary>
    public const float OffLaneLimit = 6f;

    /// <summary>Seconds waiting without cause after which a car counts as stuck.</summary>
    public const float StuckAfter = 25f;

    private readonly List<TrafficLeg> legs = new();
    private readonly TrafficSpawner? spawner;
    private readonly Random random;
    private TrafficNode? askedNode;
    private float offLaneTime;
    private float waitTime;
    private readonly List<Vector3> connector = new();
    private bool onConnector;
    private int connectorSegment;
    private Vector3 connectorPoint;
    private int steps;
    private readonly int phase;

    /// <param name="spawner">The spawner whose cars, junctions and origin the driver shares; null for a car driven alone.</param>
    /// <param name="phase">Which of two steps the driver decides on (0 or 1); the spawner alternates it so half the cars decide each step.</param>
    public TrafficDriver(TrafficLane lane, float along, TrafficSpawner? spawner, Random random, int phase = 0)
    {
        this.spawner = spawner;
        this.random = random;
        this.phase = phase & 1;
        Along = along;
        legs.Add(PlanLeg(lane, along));
        PlanRoute();
    }

    /// <summary>The leg the car is on.</summary>
    public TrafficLeg Leg => legs[0];

    /// <summary>The legs planned, the car's first.</summary>
    public IReadOnlyList<TrafficLeg> Route => legs;

    /// <summary>Distance along the current leg's lane, m.</summary>
    public float Along { get; private set; }

    /// <summary>Ground distance from the car to its lane at the last step, m.</summary>
    public float OffLane { get; private set; }

    /// <summary>The speed the driver wants now (limit, bends, turns), m/s.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>Gap to what is ahead at the last step, m (infinite for a free road).</summary>
    public float GapAhead { get; private set; } = float.PositiveInfinity;

    /// <summary>What the car waits behind at the last step: a car, an obstacle, a junction, or nothing.</summary>
    public object? Blocker { get; private set; }

    /// <summary>Seconds since the car crashed (0 while it has not).</summary>
    public float CrashedFor { get; private set; }

    /// <summary>Waiting long with nothing ahead, or stopped at a dead end: the spawner may take the car away out of view.</summary>
    public bool IsStuck => waitTime > StuckAfter;

    /// <summary>The car holds the right of way of this junction now.</summary>
    public TrafficNode? HeldNode { get; private set; }

    private Vector3 Local(Vector3 absolute) => spawner is null ? absolute : spawner.ToLocal(absolute);

    private Vector3 Absolute(Vector3 local) => spawner is null ? local : spawner.ToAbsolute(local);

    /// <summary>One physics step of driving: sets the car's steering, throttle and brake.</summary>
    public void Drive(TrafficCarController car, float dt)
    {
        if (car.crashed)
        {
            CrashedFor += dt;
            ReleaseJunctions(car);
            car.willTurnLeft = car.willTurnRight = false;
            return;
        }
        // The driver looks and decides every other step, taking turns with half the cars; the inputs hold between.
        if (((++steps + phase) & 1) != 0) return;
        dt *= 2f;
        stepTime = dt;
        var position = Absolute(car.Transform.Position);
        Advance(position, car);
        PlanRoute();
        float speed = MathF.Max(0f, car.ForwardSpeed);
        Steer(car, position, speed);
        float acceleration = Accelerate(car, position, speed);
        Apply(car, acceleration, speed, dt);
        Signal(car);
        WatchHealth(car, speed, dt);
    }

    private void Advance(Vector3 position, TrafficCarController car)
    {
        if (onConnector && FollowConnector(position)) return;
        onConnector = false;
        var leg = legs[0];
        int segment = leg.Lane.SegmentAt(Along);
        Along = leg.Lane.Project(position, out float offLane, segment - 1, segment + 2);
        OffLane = offLane;
        if (legs.Count > 1 && Along >= legs[0].End)
        {
            connector.Clear();
            connector.Add(legs[0].Lane.PositionAt(legs[0].End));
            Connect(legs[0], legs[1], connector);
            legs.RemoveAt(0);
            onConnector = true;
            connectorSegment = 0;
            Advance(position, car);
        }
    }

    /// <summary>
    /// Follows the curve across a junction from the last leg's end to this leg's start; false once the car is past
    /// its end (or it is too short to matter).
    /// </summary>
    private bool FollowConnector(Vector3 position)
    {
        if (connector.Count < 2) return false;
        float bestOff = float.MaxValue, bestT = 0f;
        int best = connectorSegment;
        for (int i = connectorSegment; i < Math.Min(connector.Count - 1, connectorSegment + 3); i++)
        {
            float t = ProjectOnSegment(position, connector[i], connector[i + 1], out float off);
            if (off < bestOff)
            {
                bestOff = off;
                bestT = t;
                best = i;
            }
        }
        if (best == connector.Count - 2 && bestT >= 1f) return false;
        connectorSegment = best;
        connectorPoint = Vector3.Lerp(connector[best], connector[best + 1], bestT);
        float remaining = GroundDistance(connectorPoint, connector[best + 1]);
        for (int i = best + 1; i < connector.Count - 1; i++) remaining += GroundDistance(connector[i], connector[i + 1]);
        Along = legs[0].Start - remaining;
        OffLane = bestOff;
        return true;
    }

    /// <summary>Points of the curve from the end of <paramref name="from"/> onto the start of <paramref name="to"/>, the start itself last (the end of <paramref name="from"/> not included).</summary>
    private static void Connect(TrafficLeg from, TrafficLeg to, List<Vector3> into)
    {
        var p0 = from.Lane.PositionAt(from.End);
        var p1 = to.Lane.PositionAt(to.Start);
        float span = GroundDistance(p0, p1);
        if (span < 1f)
        {
            into.Add(p1);
            return;
        }
        // A cubic curve leaving along the old lane and arriving along the new one.
        float handle = span * 0.45f;
        var c0 = p0 + from.Lane.DirectionAt(MathF.Max(0f, from.End - 0.5f)) * handle;
        var c1 = p1 - to.Lane.DirectionAt(to.Start + 0.5f) * handle;
        for (int k = 1; k <= ConnectorSteps; k++)
        {
            float t = k / (float)ConnectorSteps, u = 1f - t;
            var p = u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
            p.Y = p0.Y + (p1.Y - p0.Y) * t;
            into.Add(p);
        }
    }

    /// <summary>Pieces of the curve across a junction.</summary>
    private const int ConnectorSteps = 8;

    /// <summary>Where along the segment from <paramref name="a"/> to <paramref name="b"/> a point lies (0..1, across the ground) and how far off it.</summary>
    private static float ProjectOnSegment(Vector3 p, Vector3 a, Vector3 b, out float off)
    {
        var ab = b - a;
        ab.Y = 0f;
        var ap = p - a;
        ap.Y = 0f;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 1f;
        off = (ap - ab * t).Length();
        return t;
    }
}
