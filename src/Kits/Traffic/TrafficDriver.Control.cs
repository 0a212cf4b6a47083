/*
 * Turns the lane path ahead of a car into a steering angle, throttle and brake, and watches for a
 * car that has to leave traffic. Steer has the path built out to its horizon; Accelerate and the
 * searches under it only read the path lists, so Steer has to run first. Accelerate takes the
 * lowest of several accelerations, and Apply turns the result into pedal inputs. On the way it
 * leaves WantedSpeed, Blocker and GapAhead behind, and WatchHealth judges a standing car by that
 * Blocker. The path is in absolute coordinates while the bodies are in the local frame, so the
 * searches convert between the two.
 */
using System.Numerics;
using Engine.Objects;

namespace Kits.Traffic;

public sealed partial class TrafficDriver
{
    /// <summary>Spacing of the samples along the path that look for occupied space, m.</summary>
    private const float SampleStep = 1.5f;

    /// <summary>Turning radius a car is given for a turn at a node, per radian of heading change, m.</summary>
    private const float TurnRadiusPerRadian = 9f;

    /// <summary>
    /// Largest steering angle either way, radians (about 34 degrees).
    /// </summary>
    private const float MaxSteer = 0.6f;

    /// <summary>
    /// Pure pursuit: picks a point on the path some way ahead and sets the front axle to the arc
    /// that leads from the car's place through that point.
    /// </summary>
    private void Steer(TrafficCarController car, Vector3 position, float speed)
    {
        // The path must reach past the comfortable stopping distance, or a stop would be seen too
        // late: at 20 m/s and 2.5 m/s² that is 80 m + 50 m = 130 m. Up to about 7 m/s the 60 m
        // minimum holds.
        float horizon = MathF.Max(60f, speed * speed / (2f * car.template.comfortDeceleration) + 50f);
        BuildPath(horizon);
        // A longer look at speed keeps the steering calm, a short one follows tight turns: 5 m up
        // to about 4.4 m/s, 12 m at 20 m/s, never over 22 m.
        float look = Math.Clamp(3f + 0.45f * speed, 5f, 22f);
        var target = PathPoint(look, out _);
        var forward = Flat(car.Transform.Forward);
        var toTarget = Flat(target - position);
        // Positive when the target lies towards +x of a car facing +z, the same sense in which a
        // positive steerAngle turns the body.
        float cross = forward.Z * toTarget.X - forward.X * toTarget.Z;
        float alpha = MathF.Atan2(cross, Vector3.Dot(forward, toTarget));
        float distance = MathF.Max(1f, Vector3.Distance(new Vector3(position.X, 0, position.Z), new Vector3(target.X, 0, target.Z)));
        car.steerAngle = Math.Clamp(MathF.Atan(2f * car.template.wheelbase * MathF.Sin(alpha) / distance), -MaxSteer, MaxSteer);
    }

    /// <summary>
    /// Starts from the free-road acceleration and lets each reason to slow down only lower it, so
    /// the strictest one wins whatever the order. Blocker names the leader or node behind the
    /// winning value and stays null when the road, a bend or a dead end decides.
    /// </summary>
    private float Accelerate(TrafficCarController car, Vector3 position, float speed)
    {
        var t = car.template;
        WantedSpeed = Leg.Lane.SpeedLimit;
        float a = FreeRoad(t, speed, WantedSpeed);
        Blocker = null;
        GapAhead = float.PositiveInfinity;

        // Bends and turns ahead: slow down in time for each.
        for (int i = 1; i < pathPoints.Count - 1; i++)
        {
            var d0 = Flat(pathPoints[i] - pathPoints[i - 1]);
            var d1 = Flat(pathPoints[i + 1] - pathPoints[i]);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f));
            // Kinks under about 3 degrees are left out; they would also give a huge radius, or a
            // division by zero on a straight.
            if (angle < 0.05f) continue;
            bool turn = pathLegs[i + 1] != pathLegs[i] || pathLegs[i] != pathLegs[i - 1];
            // Where the path changes legs the radius is 9 m for turns of a radian or more and
            // grows for gentler ones, 18 m at 0.5. Within a leg it is the shorter neighbouring
            // segment over the angle: 5 m at 0.1 rad gives 50 m.
            float radius = turn
                ? TurnRadiusPerRadian / angle * MathF.Max(1f, angle)
                : MathF.Min(pathDistances[i] - pathDistances[i - 1], pathDistances[i + 1] - pathDistances[i]) / angle;
            // From v² / r = a: the speed at which the bend takes just BendAcceleration sideways.
            float limit = MathF.Sqrt(BendAcceleration * MathF.Max(radius, 1f));
            float ahead = MathF.Max(0f, pathDistances[i] - car.HalfLength);
            if (ahead < 1f) WantedSpeed = MathF.Min(WantedSpeed, limit);
            a = MathF.Min(a, ReachSpeed(t, speed, limit, ahead));
        }

        // Occupied space ahead: cars and obstacles on the path.
        FindLeader(car, out float gap, out float leaderSpeed, out object? leader);
        if (leader is not null)
        {
            // Recorded even when the leader is too far off to decide the acceleration; Blocker is
            // set only when it does.
            GapAhead = gap;
            float follow = Follow(t, speed, leaderSpeed, gap);
            if (follow < a)
            {
                a = follow;
                Blocker = leader;
            }
        }

        // Right of way at the next junction.
        float junctionGap = Junction(car, position, speed, gap);
        // Infinity means there is nothing to wait for. Otherwise the place to wait is followed
        // like a leader standing still.
        if (junctionGap < float.PositiveInfinity)
        {
            float wait = Follow(t, speed, 0f, junctionGap);
            if (wait < a)
            {
                a = wait;
                Blocker = askedNode;
                GapAhead = MathF.Min(GapAhead, junctionGap);
            }
        }

        // The end of a lane that leads nowhere.
        if (pathReachesDeadEnd)
        {
            // The imagined standing leader is 2 m before the lane's end, and Follow keeps
            // standstillGap from it, so with the default 3 m the front comes to rest about 5 m
            // short.
            float stop = Follow(t, speed, 0f, MathF.Max(0.1f, PathLength - car.HalfLength - 2f));
            if (stop < a)
            {
                a = stop;
                Blocker = null;
            }
        }
        return Math.Clamp(a, -EmergencyDeceleration, t.comfortAcceleration);
    }

    /// <summary>Acceleration towards <paramref name="wanted"/> on a free road (the intelligent-driver model's free term).</summary>
    private static float FreeRoad(TrafficCarTemplate t, float speed, float wanted)
    {
        // Guards the division below against a wanted speed of about zero.
        if (wanted <= 0.1f) return -t.comfortDeceleration;
        float r = speed / wanted;
        // The fourth power keeps the pull strong until near the wanted speed: 94 % of comfort at
        // half of it, zero at it, and braking above it.
        return t.comfortAcceleration * (1f - r * r * r * r);
    }

    /// <summary>Acceleration that keeps the time gap to a leader <paramref name="gap"/> metres ahead at <paramref name="leaderSpeed"/>.</summary>
    private static float Follow(TrafficCarTemplate t, float speed, float leaderSpeed, float gap)
    {
        float s = MathF.Max(gap, 0.1f);
        float closing = speed - leaderSpeed;
        // The gap the driver would like. With the default template at 10 m/s behind an equally
        // fast leader it is 3 + 15 = 18 m: a real gap of 36 m gives 1.5 m/s², 18 m gives 0. Behind
        // a standing one it grows to about 40 m. The inner Max keeps a leader pulling away from
        // shrinking it below standstillGap.
        float wanted = t.standstillGap + MathF.Max(0f, speed * t.timeGap + speed * closing / (2f * MathF.Sqrt(t.comfortAcceleration * t.comfortDeceleration)));
        float ratio = wanted / s;
        return t.comfortAcceleration * (1f - ratio * ratio);
    }

    /// <summary>Deceleration that brings <paramref name="speed"/> down to <paramref name="limit"/> within <paramref name="distance"/>.</summary>
    private static float ReachSpeed(TrafficCarTemplate t, float speed, float limit, float distance)
    {
        // Infinity drops out of the caller's Min, so a bend that is slow enough already has no
        // say.
        if (speed <= limit) return float.PositiveInfinity;
        // From v² = u² + 2as, with 20 % in reserve: 20 to 10 m/s within 50 m needs 3 m/s² and asks
        // for 3.6.
        return -(speed * speed - limit * limit) / (2f * MathF.Max(distance, 0.5f)) * 1.2f;
    }

    /// <summary>
    /// Scratch list of FindLeader, reused to spare an allocation per call; Index points into the
    /// spawner's car list and holds only during that call.
    /// </summary>
    private readonly List<(float From, float To, int Index)> nearby = new();

    /// <summary>
    /// Cars and obstacles share one running gap, so each further candidate is searched only where
    /// it would be nearer than the best so far. With nothing in the way the gap stays infinite and
    /// the leader null.
    /// </summary>
    private void FindLeader(TrafficCarController car, out float gap, out float leaderSpeed, out object? leader)
    {
        gap = float.PositiveInfinity;
        leaderSpeed = 0f;
        leader = null;
        var mine = car.Transform.Position;
        var ahead = car.Transform.Forward;
        float margin = car.HalfWidth + 0.2f;
        float reach = PathLength;
        // Local minus absolute place: subtracting it takes a local point to the path's absolute
        // frame, adding it brings a path point back.
        var offset = mine - Absolute(mine);
        if (spawner is not null)
        {
            // The cars near the path, nearest along it first: the search stops at the first one in the way.
            var cars = spawner.SpawnedCars;
            nearby.Clear();
            for (int c = 0; c < cars.Count; c++)
            {
                var other = cars[c];
                if (other == car) continue;
                var local = other.Transform.Position;
                var half = other.template.size / 2f;
                // Half the box's diagonal, so the circle covers the other car at any heading, plus
                // this car's half width.
                float radius = MathF.Sqrt(half.X * half.X + half.Z * half.Z) + margin;
                // Behind the car or beyond the path's reach: never in its way.
                var to0 = local - mine;
                if (Vector3.Dot(to0, ahead) < -radius || to0.LengthSquared() > (reach + radius) * (reach + radius)) continue;
                var position = local - offset;
                if (!NearPathBounds(position, radius) || !NearPath(position, radius, out float from, out float to)) continue;
                nearby.Add((from, to, c));
            }
            nearby.Sort(static (a, b) => a.From.CompareTo(b.From));
            foreach (var (from, to, index) in nearby)
            {
                // The list is sorted by From, so no later car can be nearer either.
                if (from - car.HalfLength >= gap) break;
                var other = cars[index];
                float at = FirstInsideCar(car, from, to, gap, other, margin);
                if (at < gap)
                {
                    gap = at;
                    leader = other;
                    leaderSpeed = other.rb is { } body ? SpeedAlong(body.Velocity, at) : 0f;
                }
            }
        }
        var obstacles = TrafficObstacle.Live;
        var front = mine + car.Transform.Forward * car.HalfLength;
        for (int o = 0; o < obstacles.Count; o++)
        {
            var obstacle = obstacles[o];
            float radius = obstacle.Radius + margin;
            var centre = obstacle.Centre - offset;
            // The car's own load is skipped, or it could hold back the car that tows it.
            if (!NearPathBounds(centre, radius) || car.towed.Contains(obstacle.GameObject)) continue;
            if (!NearPath(centre, radius, out float from, out float to) || from - car.HalfLength >= gap) continue;
            // Space the car is already in (a rig's box reaching over it from behind) holds it back no more.
            if (obstacle.Contains(front, 0f) && !obstacle.ContainsSolid(front)) continue;
            float at = FirstInsideObstacle(car, from, to, gap, obstacle, margin);
            if (at < gap)
            {
                gap = at;
                leader = obstacle;
                leaderSpeed = SpeedAlong(obstacle.Velocity, at);
            }
        }
    }

    /// <summary>
    /// Whether the path ahead comes within <paramref name="radius"/> of <paramref name="point"/> (absolute), and the
    /// stretch of the path (distances from the car's place) that does.
    /// </summary>
    private bool NearPath(Vector3 point, float radius, out float from, out float to)
    {
        // Starts as an inverted range, so the final test is true only if some segment came near.
        // Several near segments merge into one stretch.
        from = float.PositiveInfinity;
        to = float.NegativeInfinity;
        float r2 = radius * radius;
        for (int i = 1; i < pathPoints.Count; i++)
        {
            var a = pathPoints[i - 1];
            var ab = pathPoints[i] - a;
            // Distance is measured on the flat; a body on a bridge over the path passes here and
            // is left to the box tests.
            ab.Y = 0f;
            var ap = point - a;
            ap.Y = 0f;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            if ((ap - ab * t).LengthSquared() > r2) continue;
            float at = pathDistances[i - 1] + (pathDistances[i] - pathDistances[i - 1]) * t;
            from = MathF.Min(from, at - radius);
            to = MathF.Max(to, at + radius);
        }
        return from <= to;
    }

    /// <summary>
    /// Gap from the car's front to the first path sample between <paramref name="from"/> and <paramref name="to"/>
    /// (distances from the car's place) inside <paramref name="other"/>'s body grown by <paramref name="margin"/>,
    /// before <paramref name="before"/>; infinite when none.
    /// </summary>
    private float FirstInsideCar(TrafficCarController car, float from, float to, float before, TrafficCarController other, float margin)
    {
        var ot = other.Transform;
        var position = ot.Position;
        var rotation = ot.Rotation;
        var half = other.template.size / 2f;
        var centre = new Vector3(0f, half.Y + other.template.groundClearance, 0f);
        var offset = car.Transform.Position - Absolute(car.Transform.Position);
        // Distances along the path start at the car's place but gaps at its front, hence the added
        // half length.
        float end = MathF.Min(MathF.Min(to, PathLength), before + car.HalfLength);
        int segment = 1;
        // Begins under the front half of the car, so a body already overlapping it gives gap 0.
        // The step makes gaps coarse by up to 1.5 m.
        for (float d = MathF.Max(from, car.HalfLength * 0.5f); d <= end; d += SampleStep)
        {
            var p = PathPointFrom(ref segment, d) + offset;
            p.Y += car.template.size.Y / 2f;
            if (TrafficGeometry.InBox(p, position, rotation, centre, half, margin)) return MathF.Max(0f, d - car.HalfLength);
        }
        return float.PositiveInfinity;
    }

    /// <summary>As <see cref="FirstInsideCar"/> for the boxes of an obstacle.</summary>
    private float FirstInsideObstacle(TrafficCarController car, float from, float to, float before, TrafficObstacle obstacle, float margin)
    {
        var offset = car.Transform.Position - Absolute(car.Transform.Position);
        float end = MathF.Min(MathF.Min(to, PathLength), before + car.HalfLength);
        int segment = 1;
        for (float d = MathF.Max(from, car.HalfLength * 0.5f); d <= end; d += SampleStep)
        {
            var p = PathPointFrom(ref segment, d) + offset;
            p.Y += car.template.size.Y / 2f;
            if (obstacle.Contains(p, margin)) return MathF.Max(0f, d - car.HalfLength);
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Only the part of the velocity along the path counts: something crossing or oncoming is
    /// treated as standing.
    /// </summary>
    private float SpeedAlong(Vector3 velocity, float ahead)
    {
        PathPoint(ahead, out var direction);
        return MathF.Max(0f, Vector3.Dot(velocity, direction));
    }

    /// <summary>
    /// Inverts the car's force model: force times wheel radius over full torque. With the default
    /// template 2 m/s² is 0.64 throttle, and braking at 2.5 m/s² is 0.27 brake.
    /// </summary>
    private static void Apply(TrafficCarController car, float acceleration, float speed, float dt)
    {
        var t = car.template;
        float force = t.mass * acceleration;
        // Almost at rest, a light brake would let the car creep, so it is held with full brake
        // until the acceleration is no longer negative.
        if (speed < 0.3f && acceleration < 0f)
        {
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            return;
        }
        car.throttleInput = force > 0f ? Math.Clamp(force * t.wheelRadius / MathF.Max(1f, car.engineTorque), 0f, 1f) : 0f;
        car.brakeInput = force < 0f ? Math.Clamp(-force * t.wheelRadius / MathF.Max(1f, car.brakeTorque), 0f, 1f) : 0f;
    }

    /// <summary>
    /// Clears both signals on each call, then sets at most one, when the next leg starts within
    /// SignalDistance and bends by at least TurnAngle degrees; a positive turn is to the right.
    /// </summary>
    private void Signal(TrafficCarController car)
    {
        car.willTurnLeft = car.willTurnRight = false;
        if (legs.Count < 2) return;
        float toTurn = legs[0].End - Along;
        if (toTurn > SignalDistance) return;
        float turn = TurnBetween(legs[0], legs[1]);
        if (MathF.Abs(turn) < TurnAngle * MathF.PI / 180f) return;
        if (turn > 0f) car.willTurnRight = true;
        else car.willTurnLeft = true;
    }

    /// <summary>
    /// Being off the lane must last over 2 s without a break, while a lean over 50 degrees from the
    /// vertical counts at once. Crash keeps the first cause, so repeated calls do no harm.
    /// </summary>
    private void WatchHealth(TrafficCarController car, float speed, float dt)
    {
        offLaneTime = OffLane > OffLaneLimit ? offLaneTime + dt : 0f;
        bool upsideDown = Vector3.Dot(car.Transform.Up, Vector3.UnitY) < MathF.Cos(50f * MathF.PI / 180f);
        if (offLaneTime > 2f) car.Crash($"left its lane by {OffLane:F1} m");
        else if (upsideDown) car.Crash("rolled over");
        // A moving or queuing car, an obstacle or a junction node is a reason to stand; a crashed
        // car or no blocker at all is not, and only then does waitTime grow.
        bool waitingWithCause = Blocker is not null && (Blocker is not TrafficCarController other || !other.crashed);
        waitTime = speed < 0.3f && !waitingWithCause ? waitTime + dt : 0f;
    }
}
