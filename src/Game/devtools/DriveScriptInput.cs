/*
 * Plays the steps of a parsed script as input of the player's truck. Begin hands over the script
 * and the two callbacks, and Update does nothing until it has them. Each Update fetches the truck,
 * starts the clock once the ready check passes, acts on the steps that are due, and then lets a
 * running stop or lane following overwrite the held pedals and wheel. The overrides only report
 * that state: amounts stay until something changes them, while key presses are used up by the
 * first read.
 */
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Freight;
using Game.Multiplayer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;

namespace Game.Devtools;

/// <summary>
/// Drives the player's own truck by a <see cref="DriveScript"/>: its clock starts once the truck is bound (and its
/// trailer coupled, when one was asked for), then each step acts at its time. Lane following steers at a point
/// ahead on the road's first lane, in absolute coordinates, and holds the speed with throttle and brakes.
/// </summary>
public sealed class DriveScriptInput : VehicleInputProvider
{
    /// <summary>Speed above the lane target at which the brakes come in, m/s.</summary>
    private const float BrakeMargin = 1.5f;

    private DriveScript? script;
    private Func<VehicleController?>? truckSource;
    private Func<bool>? ready;
    private string? startRoadId;
    private int next;
    private double? startTime;
    private float throttle, brake, steer, handbrake;
    private int gear = Transmission.NoGearRequest;
    private double hornUntil = double.NegativeInfinity;
    /// <summary>
    /// Never true while laneRoad is set: a stop step clears the road and a successful lane step
    /// clears this flag.
    /// </summary>
    private bool stopping;
    private MapRoad? laneRoad;
    /// <summary>
    /// Target speed in m/s, and the distance along laneRoad found last, around which the next
    /// search is centred.
    /// </summary>
    private float laneSpeed, along;
    /// <summary>
    /// Keys waiting to be read. Being a set, it merges two presses of one key into one if nothing
    /// reads between them.
    /// </summary>
    private readonly HashSet<string> pressed = [];

    /// <summary>Seconds since the drive began; null before.</summary>
    public double? Elapsed => startTime is double t ? Time.TimeAsDouble - t : null;

    /// <summary>Every step has acted.</summary>
    public bool Finished => script is not null && next >= script.Steps.Count;

    /// <summary>
    /// Runs <paramref name="drive"/> on the truck <paramref name="truck"/> hands over, once <paramref name="isReady"/> says
    /// so; a lane step without a road follows <paramref name="startRoad"/>.
    /// </summary>
    public void Begin(DriveScript drive, Func<VehicleController?> truck, Func<bool> isReady, string? startRoad)
    {
        script = drive;
        truckSource = truck;
        ready = isReady;
        startRoadId = startRoad;
    }

    public override float Throttle() => throttle;
    public override float Brakes() => brake;
    public override float Steering() => steer;
    public override float Handbrake() => handbrake;
    public override int ShiftInto() => gear;
    public override bool Horn() => Time.TimeAsDouble < hornUntil;
    public override bool EngineStartStop() => Take("engine");
    public override bool LowBeamLights() => Take("lowbeam");
    public override bool HighBeamLights() => Take("highbeam");
    public override bool LeftBlinker() => Take("left");
    public override bool RightBlinker() => Take("right");
    public override bool HazardLights() => Take("hazard");

    protected override void Update()
    {
        // Without a truck the held values stay and a started clock runs on, so overdue steps act
        // together when a truck is back.
        if (script is null || truckSource?.Invoke() is not { } truck) return;
        if (startTime is null)
        {
            if (ready?.Invoke() != true) return;
            startTime = Time.TimeAsDouble;
            Debug.Log($"[DriveScript] The drive begins: {script.Steps.Count} steps");
        }
        double now = Time.TimeAsDouble - startTime.Value;
        // A gear request lasts only until the next Update. Of several steps due at once, the later
        // one wins.
        gear = Transmission.NoGearRequest;
        while (next < script.Steps.Count && script.Steps[next].At <= now) Act(script.Steps[next++], truck);
        // Runs after the steps, so its values replace a pedal or wheel amount set in this same
        // Update.
        if (stopping) Stop(truck);
        else if (laneRoad is not null) FollowLane(truck);
    }

    private void Act(DriveScript.Step step, VehicleController truck)
    {
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"[DriveScript] {step.At:F1} s: {step.Command} {step.Value}"));
        switch (step.Command)
        {
            case "throttle": throttle = step.Value; laneRoad = null; stopping = false; break;
            case "brake": brake = step.Value; laneRoad = null; stopping = false; break;
            case "steer": steer = step.Value; laneRoad = null; break;
            case "gear": gear = (int)step.Value; break;
            case "handbrake": handbrake = step.Value; break;
            case "horn": hornUntil = Time.TimeAsDouble + step.Value; break;
            case "stop": stopping = true; laneRoad = null; break;
            case "lane": StartLane(step, truck); break;
            default: pressed.Add(step.Command); break;
        }
    }

    private void StartLane(DriveScript.Step step, VehicleController truck)
    {
        var road = (step.Road ?? startRoadId) is { } id ? FindRoad(id) : null;
        // Returns before any state changes, so whatever the truck was doing goes on.
        if (road is null)
        {
            Debug.LogWarning($"[DriveScript] No road '{step.Road ?? "(the --start road)"}' to follow; the lane step is left out");
            return;
        }
        laneRoad = road;
        // The script gives km/h: 72 becomes 20 m/s.
        laneSpeed = step.Value / 3.6f;
        // The truck may be anywhere on the road, so the first search covers its whole length.
        along = NearestAlong(road.Curve, AbsolutePosition(truck), 0f, road.Curve.Length);
        stopping = false;
        handbrake = 0f;
    }

    private void FollowLane(VehicleController truck)
    {
        var road = laneRoad!;
        var position = AbsolutePosition(truck);
        // A narrow window around the last result keeps the search fine and stops it jumping to a
        // distant stretch that passes close by.
        along = NearestAlong(road.Curve, position, along - 10f, along + 30f);
        // The aim point moves away with speed: 18 m ahead at rest, 38 m at 20 m/s.
        float ahead = along + 18f + truck.Speed;
        float lane = road.Profile.ForwardLanes[0];
        var target = road.Curve.PositionAt(ahead) + road.Curve.RightAt(ahead) * lane;
        var forward = RoadCurve.Flat(truck.Transform.Forward);
        var to = RoadCurve.Flat(target - position);
        // Signed angle in degrees on the ground plane between the truck's heading and the aim
        // point; 15 degrees or more gives full steering, 7.5 gives half.
        float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
        steer = Math.Clamp(angle / 15f, -1f, 1f);
        float speed = truck.Speed;
        // With a target of 20 m/s, 19 gives 0.6 throttle, and 19.9 gives the floor of 0.15 instead
        // of 0.06. From 20 to 21.5 the truck coasts; at 22.5 the brake is 0.3.
        throttle = speed < laneSpeed ? Math.Clamp((laneSpeed - speed) * 0.6f, 0.15f, 1f) : 0f;
        brake = speed > laneSpeed + BrakeMargin ? Math.Clamp((speed - laneSpeed - BrakeMargin) * 0.3f, 0f, 1f) : 0f;
    }

    private void Stop(VehicleController truck)
    {
        throttle = 0f;
        steer = 0f;
        brake = 1f;
        // The handbrake waits until the truck is nearly still, then stays on until a handbrake or
        // lane step changes it.
        if (truck.Speed < 0.5f) handbrake = 1f;
    }

    /// <summary>
    /// Remove returns true only if the key was waiting, so one press is reported once.
    /// </summary>
    private bool Take(string command) => pressed.Remove(command);

    /// <summary>
    /// Adding the origin offset keeps the position comparable with the road curve after the world
    /// origin has shifted.
    /// </summary>
    private static Vector3 AbsolutePosition(VehicleController truck) => truck.Transform.Position + OriginShiftManager.CurrentOffsetOrZero;

    private static MapRoad? FindRoad(string id) =>
        FindObjectOfType<MapRoot>()?.map?.Roads.FirstOrDefault(r => string.Equals(r.Id, id, StringComparison.OrdinalIgnoreCase));

    /// <summary>The distance along <paramref name="curve"/> between <paramref name="from"/> and <paramref name="to"/> nearest to <paramref name="p"/>.</summary>
    private static float NearestAlong(RoadCurve curve, Vector3 p, float from, float to)
    {
        from = Math.Max(0f, from);
        to = Math.Min(curve.Length, to);
        // At most about 400 intervals, never finer than 0.5 m: the 40 m window is sampled every
        // 0.5 m, a 2000 m road every 5 m.
        float step = Math.Max(0.5f, (to - from) / 400f);
        float best = from, bestDistance = float.MaxValue;
        for (float d = from; d <= to; d += step)
        {
            float distance = RoadCurve.GroundDistance(curve.PositionAt(d), p);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }
}
