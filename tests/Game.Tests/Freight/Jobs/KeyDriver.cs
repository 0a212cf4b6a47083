using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Game.Freight;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Game.Multiplayer;

namespace Game.Tests.Freight.Jobs;

/// <summary>
/// A driver on the test's side that plays as a person at the keyboard would: it looks at where the truck (and its
/// trailer) stands, how fast it goes, how far the front wheels are turned and which gear the dashboard shows, and
/// presses or holds W, S, A, D, Space, E, Left Shift, Left Ctrl and T through the world's keyboard, and clicks
/// buttons with the mouse through the interface's event system. Positions are world metres on the ground plane.
/// </summary>
internal sealed class KeyDriver(GameTestWorld game, Action<string>? trace = null)
{
    public const float Frame = 1f / 60f;

    private InputState Keys => game.World.Input;

    public VehicleController Truck => GameplayTruckManager.local!.playerVehicle!.vehicleController!;

    public VehicleController? Trailer => GameplayTruckManager.local!.GetAttachedTrailer()?.GetComponent<VehicleController>();

    public double Time => game.World.Time.Time;

    private float tapShare;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A local point's absolute place on the ground.</summary>
    public static Vector2 Absolute(Vector3 local) => Flat(OriginShiftManager.AbsoluteOf(local));

    /// <summary>Local ground points (as the caller took them, in the frame of the moment) as absolute ones.</summary>
    private static List<Vector2> Absolute(IReadOnlyList<Vector2> local)
    {
        var offset = Flat(OriginShiftManager.CurrentOffsetOrZero);
        return local.Select(p => p + offset).ToList();
    }

    /// <summary>Middle of the truck's fixed axles (what it turns about).</summary>
    /// <summary>The rear axle's place on the ground, absolute: paths are followed across shifts of the floating origin.</summary>
    public Vector2 RearAxle => Absolute(Truck.Transform.TransformPoint(new Vector3(0f, 0f, Truck.Steering.Wheelbase > 3.9f ? -1.7f : -1.5f)));

    public Vector2 Forward => Vector2.Normalize(Flat(Truck.Transform.Forward));

    /// <summary>Speed along the truck's nose, m/s (negative backing up).</summary>
    public float ForwardSpeed => Vector3.Dot(Truck.Rigidbody!.Velocity, Truck.Transform.Forward);

    public void Step() => game.World.StepSeconds(Frame, Frame);

    public void Seconds(float seconds)
    {
        double until = Time + seconds;
        while (Time < until) Step();
    }

    public void Tap(KeyCode key)
    {
        Keys.SetKey(key, true);
        Step();
        Keys.SetKey(key, false);
        Step();
    }

    public void Click(Component target)
    {
        Keys.MousePosition = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        Step();
        var hit = EventSystem.Raycast(Keys.MousePosition);
        Assert.True(hit is not null && (hit == target.GameObject || hit.Transform.IsChildOf(target.Transform)),
            $"the mouse at {Keys.MousePosition} is over {hit?.Name ?? "nothing"}, not {target.GameObject.Name}");
        Keys.SetMouseButton(0, true);
        Step();
        Keys.SetMouseButton(0, false);
        Seconds(0.3f);
    }

    public void Type(string text)
    {
        Keys.Type(text);
        Step();
    }

    public void Engine(bool running)
    {
        for (int i = 0; i < 5 && Truck.Powertrain.Engine.IsRunning != running; i++)
        {
            Tap(KeyboardVehicleInputProvider.EngineKey);
            Seconds(1.5f);
        }
        Assert.Equal(running, Truck.Powertrain.Engine.IsRunning);
    }

    /// <summary>Shifts until the dashboard shows drive (1), neutral (0) or reverse (-1).</summary>
    public void Gear(int wanted)
    {
        for (int i = 0; i < 6 && Math.Sign(Truck.Powertrain.Transmission.Gear) != wanted; i++)
        {
            Tap(Math.Sign(Truck.Powertrain.Transmission.Gear) < wanted ? KeyboardVehicleInputProvider.ShiftUpKey : KeyboardVehicleInputProvider.ShiftDownKey);
            Seconds(0.6f);
        }
        Assert.Equal(wanted, Math.Sign(Truck.Powertrain.Transmission.Gear));
    }

    public void Handbrake(bool on)
    {
        if (Truck.Input.Handbrake > 0.5f != on) Tap(KeyCode.Space);
        Assert.Equal(on, Truck.Input.Handbrake > 0.5f);
    }

    /// <summary>Holds S until the truck stands.</summary>
    public void Stop()
    {
        Release();
        Keys.SetKey(KeyCode.S, true);
        double until = Time + 20.0;
        while (MathF.Abs(ForwardSpeed) > 0.05f && Time < until) Step();
        Seconds(0.5f);
        Keys.SetKey(KeyCode.S, false);
        Assert.True(MathF.Abs(ForwardSpeed) <= 0.1f, "the truck would not stop");
    }

    /// <summary>
    /// Drives forward along the path at up to <paramref name="speed"/> m/s, steering for a point ahead on it, until
    /// <paramref name="done"/> holds or the truck reaches its end; then stops.
    /// </summary>
    public void Follow(IReadOnlyList<Vector2> path, float speed, Func<bool>? done = null, float timeout = 120f)
    {
        path = Absolute(path);
        double until = Time + timeout;
        var end = path[^1];
        while (true)
        {
            var axle = RearAxle;
            float left = Remaining(path, axle);
            var lastLeg = Vector2.Normalize(end - path[^2]);
            if (done?.Invoke() == true || left < 1.0f || (left < 8f && Vector2.Dot(end - axle, lastLeg) < 0.3f)) break;
            Assert.True(Time < until, $"the truck did not get along its path (still {left:F1} m to go, at {axle})");
            float lookahead = Math.Clamp(1.2f * MathF.Abs(ForwardSpeed), 5f, 14f);
            var target = PointAhead(path, axle, lookahead);
            var to = target - axle;
            float sin = Cross(Forward, Vector2.Normalize(to));
            // A point behind is reached by turning as hard as the wheels go towards its side.
            if (Vector2.Dot(Forward, to) < 0f) sin = sin >= 0f ? 1f : -1f;
            float steer = MathF.Atan(2f * Truck.Steering.Wheelbase * sin / MathF.Max(to.Length(), 1f)) * 180f / MathF.PI;
            SteerTowards(steer);
            // Slow for the bend ahead, as the wheels turn less at speed.
            var far = PointAhead(path, axle, 25f) - axle;
            float bend = MathF.Abs(MathF.Asin(Math.Clamp(Cross(Forward, Vector2.Normalize(far)), -1f, 1f)));
            float bendSpeed = bend > 0.05f ? MathF.Sqrt(2f * far.Length() / (2f * MathF.Sin(bend)) ) : speed;
            float wanted = MathF.Min(MathF.Min(speed, MathF.Max(2.5f, bendSpeed)), MathF.Max(1.5f, MathF.Sqrt(2f * 0.8f * left)));
            // A sharp corner is taken at walking pace, as a driver would: the wheels need time to come round.
            if (MathF.Abs(steer) > 20f) wanted = MathF.Min(wanted, 3f);
            Pedals(ForwardSpeed, wanted);
            if (game.World.Time.FrameCount % 120 == 0)
                trace?.Invoke($"{Time:F1} s at {axle} heading to {target}, {ForwardSpeed:F1} m/s, gear {Truck.Powertrain.Transmission.Gear}, wheels at {Truck.Steering.Angle:F0} for {steer:F0} degrees, {left:F0} m left");
            Step();
        }
        Stop();
    }

    /// <summary>
    /// Backs the truck up in reverse gear with its rear axle along the straight line to <paramref name="to"/>, at
    /// walking pace, until <paramref name="done"/> holds or the axle is there; then stops.
    /// </summary>
    public void BackAlong(Vector2 from, Vector2 to, Func<bool>? done = null, float timeout = 60f)
    {
        var offset = Flat(OriginShiftManager.CurrentOffsetOrZero);
        from += offset;
        to += offset;
        double until = Time + timeout;
        var line = Vector2.Normalize(to - from);
        while (true)
        {
            var axle = RearAxle;
            float left = Vector2.Dot(to - axle, line);
            if (done?.Invoke() == true || left < 0.2f) break;
            Assert.True(Time < until, $"the truck did not back up to {to} ({left:F1} m to go)");
            // Looking over the shoulder: aim the tail at a point behind on the line.
            var behind = from + line * (Vector2.Dot(axle - from, line) + 4f);
            float sin = Cross(-Forward, Vector2.Normalize(behind - axle));
            SteerTowards(-Math.Clamp(sin * 120f, -30f, 30f));
            Pedals(-ForwardSpeed, MathF.Min(1.2f, MathF.Max(0.4f, 0.6f * left)));
            Step();
        }
        Stop();
    }

    /// <summary>
    /// Backs the rig up with the trailer's axles along <paramref name="trailerPath"/> (from where they stand to the
    /// bay): the trailer chases a point behind it on the path, and the truck is steered for the articulation that
    /// turns the trailer so, the way a driver watches the trailer in the mirrors.
    /// </summary>
    public void BackTrailerAlong(IReadOnlyList<Vector2> trailerPath, float trailerWheelbase, Func<bool> done, float timeout = 120f)
    {
        trailerPath = Absolute(trailerPath);
        double until = Time + timeout;
        while (!done())
        {
            var trailer = Trailer!;
            var axle = TrailerAxle + Flat(OriginShiftManager.CurrentOffsetOrZero);
            float left = Remaining(trailerPath, axle);
            if (left < 0.3f || Vector2.Dot(trailerPath[^1] - axle, trailerPath[^1] - trailerPath[^2]) < 0f) break;
            Assert.True(Time < until, $"the trailer did not back up its path ({left:F1} m to go, its axles at {axle})");
            float trailerHeading = Heading(Flat(trailer.Transform.Forward));
            float hitch = Wrap(Heading(Forward) - trailerHeading);
            var back = -Dir(trailerHeading);
            const float chase = 6f;
            var target = PointAhead(trailerPath, axle, chase) - axle;
            float sin = Cross(back, Vector2.Normalize(target));
            float wanted = -MathF.Asin(Math.Clamp(2f * sin / chase * trailerWheelbase, -0.8f, 0.8f));
            float wheelbase = Truck.Steering.Wheelbase;
            float tan = wheelbase * (MathF.Sin(hitch) / trailerWheelbase + 1.5f * (hitch - wanted));
            SteerTowards(Math.Clamp(MathF.Atan(tan) * 180f / MathF.PI, -Truck.Steering.MaxSteeringAngle, Truck.Steering.MaxSteeringAngle));
            Pedals(-ForwardSpeed, MathF.Min(1.0f, MathF.Max(0.4f, 0.5f * left)));
            if (game.World.Time.FrameCount % 60 == 0)
                trace?.Invoke($"{Time:F1} s backing: trailer axles at {axle}, {left:F1} m to go, hitch {hitch * 180f / MathF.PI:F0} for {wanted * 180f / MathF.PI:F0} degrees");
            Step();
        }
        Stop();
    }

    /// <summary>The middle of the coupled trailer's axles, where its wheels touch the ground.</summary>
    public Vector2 TrailerAxle
    {
        get
        {
            var wheels = Trailer!.WheelControllers;
            var sum = Vector2.Zero;
            foreach (var w in wheels) sum += Flat(w.Transform.Position);
            return sum / wheels.Count;
        }
    }

    public static float Heading(Vector2 direction) => MathF.Atan2(direction.X, direction.Y);

    public static Vector2 Dir(float heading) => new(MathF.Sin(heading), MathF.Cos(heading));

    public static float Wrap(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);

    /// <summary>
    /// Presses A or D for a front-wheel angle (degrees, positive right). Where the wheels snap to full lock with the
    /// key (the steering setting of the touch wheel), taps give the angle on average, as a player's taps do; else it
    /// holds the key until the wheels are near the angle.
    /// </summary>
    public void SteerTowards(float degrees)
    {
        var steering = Truck.Steering;
        if (steering.UseRawInput)
        {
            tapShare += Math.Clamp(degrees / steering.SpeedLimitedLock(Truck.Speed), -1f, 1f);
            bool right = tapShare > 0.5f, left = tapShare < -0.5f;
            if (right) tapShare -= 1f;
            if (left) tapShare += 1f;
            Keys.SetKey(KeyCode.D, right);
            Keys.SetKey(KeyCode.A, left);
            return;
        }
        Keys.SetKey(KeyCode.D, degrees - steering.Angle > 0.75f);
        Keys.SetKey(KeyCode.A, degrees - steering.Angle < -0.75f);
    }

    /// <summary>W or S for a speed along the direction of travel of the gear in.</summary>
    public void Pedals(float speed, float wanted)
    {
        Keys.SetKey(KeyCode.W, speed < wanted - 0.3f);
        Keys.SetKey(KeyCode.S, speed > wanted + 0.8f);
    }

    public void Release()
    {
        foreach (var key in (ReadOnlySpan<KeyCode>)[KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D])
            Keys.SetKey(key, false);
    }

    public static float Cross(Vector2 a, Vector2 b) => a.Y * b.X - a.X * b.Y;

    private static float Remaining(IReadOnlyList<Vector2> path, Vector2 at)
    {
        int i = Nearest(path, at);
        float left = Vector2.Distance(at, path[Math.Min(i + 1, path.Count - 1)]);
        for (int k = i + 1; k + 1 < path.Count; k++) left += Vector2.Distance(path[k], path[k + 1]);
        return i + 1 >= path.Count ? Vector2.Distance(at, path[^1]) : left;
    }

    private static int Nearest(IReadOnlyList<Vector2> path, Vector2 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(at - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float d = Vector2.DistanceSquared(at, a + ab * t);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static Vector2 PointAhead(IReadOnlyList<Vector2> path, Vector2 at, float distance)
    {
        int i = Nearest(path, at);
        var a = path[i];
        var ab = path[Math.Min(i + 1, path.Count - 1)] - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var p = a + ab * t;
        for (int k = i + 1; k < path.Count; k++)
        {
            float seg = Vector2.Distance(p, path[k]);
            if (seg >= distance) return p + (path[k] - p) / seg * distance;
            distance -= seg;
            p = path[k];
        }
        var last = path[^1] - path[^2];
        return path[^1] + Vector2.Normalize(last) * distance;
    }
}
