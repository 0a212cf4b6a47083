using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Vehicles;
using Kits.Traffic;

namespace Bench;

/// <summary>
/// Watches the traffic of a drive: cars placed and removed, the most at once, cars that fell through the map, left
/// the road or ended inside another body (checked once a second and at the end), crashes with their causes, and
/// every traffic car that ran into the player's truck or trailer from behind although it had driven for a while.
/// </summary>
internal sealed class TrafficJudge
{
    /// <summary>How far from its lane a car may be before it counts as off the road, m (a lane is well inside the paved surface).</summary>
    private const float OffRoad = 4f;

    /// <summary>A car that has driven this long had room to brake for the truck, s.</summary>
    private const float HadRoomAfter = 3f;

    private readonly List<string> lines = new();
    private readonly Dictionary<TrafficCarController, string> lastLane = new();
    private readonly Dictionary<TrafficCarController, string> cameFrom = new();
    private readonly HashSet<TrafficCarController> seen = new();
    private readonly HashSet<TrafficCarController> offRoad = new();
    private readonly HashSet<TrafficCarController> fallen = new();
    private readonly HashSet<TrafficCarController> crashed = new();
    private readonly Dictionary<TrafficCarController, double> born = new();
    private readonly Collider[] overlaps = new Collider[8];
    private TrafficSpawner? spawner;
    private MapRig? rig;
    private double nextOverlapCheck;
    private int most, insideOthers, rearHits, otherHits, budgetExceeded;

    public bool Failed => offRoad.Count + fallen.Count + insideOthers + rearHits + budgetExceeded > 0;

    public void Watch(MapRig drive, TrafficSpawner traffic)
    {
        rig = drive;
        spawner = traffic;
        nextOverlapCheck = 0;
        foreach (var body in new[] { drive.Truck.GameObject }.Concat(TrailerOf(drive)))
            body.AddComponent<RearGuard>().judge = this;
    }

    public void Check(double time)
    {
        var cars = spawner!.SpawnedCars;
        most = Math.Max(most, cars.Count);
        if (cars.Count > spawner.MaxActiveVehicles) budgetExceeded++;
        foreach (var car in cars)
        {
            if (seen.Add(car)) born[car] = time;
            if (car.driver is not { } driver) continue;
            if (car.crashed && crashed.Add(car)) lines.Add($"  crashed: {car.Name}: {car.CrashCause} ({Relative(car)})");
            if (!car.crashed && driver.OffLane > 2.5f && !offRoad.Contains(car)) Console.Error.WriteLine($"DEBUG t {time:F2} {car.Name} off {driver.OffLane:F1} v {car.ForwardSpeed:F1} steer {car.steerAngle:F2} wanted {driver.WantedSpeed:F1} along {driver.Along:F1} pos {spawner.ToAbsolute(car.Transform.Position)} fwd {car.Transform.Forward} route {string.Join(" | ", driver.Route.Take(2))}");
            if (!car.crashed && driver.OffLane > OffRoad && offRoad.Add(car))
                lines.Add($"  off the road: {car.Name} {driver.OffLane:F1} m from '{driver.Leg.Lane.Id}' {driver.Along:F0} m along, at {car.ForwardSpeed * 3.6f:F0} km/h (wanted {driver.WantedSpeed * 3.6f:F0}), came from '{cameFrom.GetValueOrDefault(car)}' ({Relative(car)})");
            if (lastLane.GetValueOrDefault(car) is { } last && last != driver.Leg.Lane.Id) cameFrom[car] = last;
            lastLane[car] = driver.Leg.Lane.Id;
            float laneHeight = spawner.ToLocal(driver.Leg.Lane.PositionAt(driver.Along)).Y;
            if (car.Transform.Position.Y < laneHeight - 3f && fallen.Add(car)) lines.Add($"  fell through: {car.Name} {laneHeight - car.Transform.Position.Y:F1} m under its lane");
        }
        if (time < nextOverlapCheck) return;
        nextOverlapCheck = time + 1.0;
        CheckOverlaps();
    }

    public void EndOfLeg(string road)
    {
        CheckOverlaps();
        lines.Add($"{road}: {seen.Count} cars seen so far, at most {most} at once (budget {spawner!.MaxActiveVehicles}), {spawner.SkippedSpawns} placements skipped for want of a free stretch");
    }

    public IEnumerable<string> Lines()
    {
        yield return "traffic drive at setting 10:";
        foreach (var line in lines) yield return line;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"summary: {seen.Count} cars, {crashed.Count} crashed, {offRoad.Count} off the road, {fallen.Count} fell through, {insideOthers} ended inside another body, {rearHits} hit the truck from behind with room to brake ({otherHits} other touches), budget exceeded {budgetExceeded} times");
    }

    /// <summary>Where a car stands from the truck (its frame: x right, z ahead) and which way it heads.</summary>
    private string Relative(TrafficCarController car)
    {
        var truck = rig!.Truck.Transform;
        var local = Vector3.Transform(car.Transform.Position - truck.Position, Quaternion.Conjugate(truck.Rotation));
        float heading = MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Forward, truck.Forward), -1f, 1f)) * 180f / MathF.PI;
        return string.Create(CultureInfo.InvariantCulture, $"from the truck x {local.X:F1} z {local.Z:F1}, heading {heading:F0}° off the truck's, lane '{car.driver?.Leg.Lane.Id}', blocker {car.driver?.Blocker}");
    }

    private void CheckOverlaps()
    {
        const int mask = (1 << TrafficSpawner.CarLayer) | (1 << VehicleLayers.VehiclePlayer) | (1 << VehicleLayers.TrailerPlayer);
        foreach (var car in spawner!.SpawnedCars)
        {
            var box = car.GetComponent<BoxCollider>()!;
            var centre = Vector3.Transform(box.Center, car.Transform.Rotation) + car.Transform.Position;
            // Shrunk a little: cars resting against each other touch, they do not sink in.
            var half = box.Size / 2f - new Vector3(0.2f);
            int n = car.rb!.World!.OverlapBox(centre, half, car.Transform.Rotation, overlaps, mask, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                if (overlaps[i].AttachedRigidbody == car.rb || car.towed.Contains(overlaps[i].GameObject)) continue;
                insideOthers++;
                lines.Add($"  inside another body: {car.Name} in {overlaps[i].GameObject.Name}");
            }
        }
    }

    private static IEnumerable<GameObject> TrailerOf(MapRig drive) =>
        drive.Truck.Modules.GetModule<Kits.VehiclePhysics.Modules.TrailerHitchModule>() is { AttachedVehicle: { } trailer } ? [trailer.GameObject] : [];

    internal void Touched(GameObject rigPart, Collision collision, double time)
    {
        var car = collision.GameObject.GetComponentInParent<TrafficCarController>();
        if (car is null) return;
        var part = rigPart.Transform;
        var local = Vector3.Transform(car.Transform.Position - part.Position, Quaternion.Conjugate(part.Rotation));
        bool behind = local.Z < 0f && Vector3.Dot(car.Transform.Forward, part.Forward) > 0.7f;
        bool hadRoom = born.TryGetValue(car, out double since) && time - since > HadRoomAfter;
        if (behind && hadRoom)
        {
            rearHits++;
            lines.Add($"  hit from behind: {rigPart.Name} by {car.Name} at {collision.RelativeVelocity.Length():F1} m/s");
        }
        else
        {
            otherHits++;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  touched the rig: {rigPart.Name} by {car.Name} at {collision.RelativeVelocity.Length():F1} m/s ({Relative(car)}), the truck {TruckOffLane():F1} m from its lane's centre at {rig!.Truck.Speed * 3.6f:F0} km/h"));
        }
    }

    /// <summary>How far the truck is from the centre of the first lane of its road, m.</summary>
    private float TruckOffLane()
    {
        var road = rig!.Road;
        var p = Game.Multiplayer.OriginShiftManager.AbsoluteOf(rig.Truck.Transform.Position);
        float best = float.MaxValue;
        for (float d = 0f; d <= road.Curve.Length; d += 2f)
        {
            var lane = road.Curve.PositionAt(d) + road.Curve.RightAt(d) * road.Profile.ForwardLanes[0];
            best = MathF.Min(best, Game.Freight.RoadCurve.GroundDistance(lane, p));
        }
        return best;
    }

    /// <summary>Tells the judge of every contact of a traffic car with the rig.</summary>
    private sealed class RearGuard : Component
    {
        public TrafficJudge? judge;

        protected override void OnCollisionEnter(Collision collision) => judge?.Touched(GameObject, collision, Engine.Timing.Time.TimeAsDouble);
    }
}
