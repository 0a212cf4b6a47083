/*
 * Reads the map's BoxSetCollider bodies from the loaded scene and tests them by structure, by
 * overlap queries and by simulation. Solids flattens the bodies into world-space boxes, Target
 * picks one with a clear approach, and HalfExtentAlong gives the distance from its centre to the
 * face being driven at. The driving test uses that distance both to place its truck and to judge
 * where it stopped. The world is shared by the class, so that test has to remove its truck and
 * driver before another test queries the scene.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Game.Content.Map;
using Game.Freight;
using Game.Tests.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Freight;

/// <summary>
/// The map's buildings, walls, pump islands and posts are solid: a truck driven into one stops against it, and
/// none of them stands in a gate, a bay, a pump lane or a road lane.
/// </summary>
public sealed class MapSolidsTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    /// <summary>
    /// Length of one simulation step in seconds; the 12 s run at full throttle comes to 720 of
    /// them.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly MapModel map = scene.Map;

    /// <summary>A solid box in world space.</summary>
    private readonly record struct Solid(Vector3 Centre, Vector3 Size, Quaternion Rotation, string Owner);

    /// <summary>
    /// The centre goes through the full transform while the size is taken as it stands, so the
    /// result is right for unscaled colliders. Owner is the name of the collider's parent, which
    /// Target filters on, so a collider without a parent would throw here.
    /// </summary>
    private static List<Solid> Solids() =>
        EngineObject.FindObjectsOfType<BoxSetCollider>()
            .SelectMany(c => c.Boxes.Select(b => new Solid(c.Transform.TransformPoint(b.Center), b.Size, c.Transform.Rotation * b.Rotation, c.Transform.Parent!.Name)))
            .ToList();

    [Fact]
    public void EveryBuildingYardAndRoadsideSiteHasStaticSolidsOnALayerVehiclesHit()
    {
        var colliders = EngineObject.FindObjectsOfType<BoxSetCollider>();
        Assert.All(colliders, c =>
        {
            Assert.Null(c.AttachedRigidbody);
            Assert.False(c.IsTrigger);
            // False means that the two layers do collide.
            Assert.False(Physics.GetIgnoreLayerCollision(c.GameObject.Layer, 0));
        });
        // Counts bodies, not boxes: a yard whose walls were split over two colliders would break
        // the equality, and the same goes for stations and rest areas.
        Assert.Equal(map.Yards.Count, colliders.Count(c => c.Transform.Parent!.GetComponent<MapCompanySite>() is not null));
        Assert.Equal(map.FuelStations.Count, colliders.Count(c => c.Transform.Parent!.GetComponent<MapFuelStationSite>() is not null));
        Assert.Equal(map.RestAreas.Count, colliders.Count(c => c.Transform.Parent!.GetComponent<MapRestAreaSite>() is not null));
        // Every city building: at least one box each, in one body per 500 m tile of the ground (a shift of the origin
        // then moves only the tiles near the truck at once), each tile's boxes inside its square.
        var tiles = colliders.Where(c => c.Transform.Parent!.Name == "Buildings").ToList();
        Assert.True(tiles.Count > 1);
        // The floor is half the number of buildings the cities ask for: 300 asked for needs at
        // least 150 boxes.
        Assert.True(tiles.Sum(t => t.Boxes.Count) >= map.Data.cities.Sum(c => c.buildings.count) / 2);
        Assert.All(tiles, t =>
        {
            var first = t.Boxes[0].Center;
            // Floor keeps squares apart on both sides of zero: with 500 m tiles, x = 20 falls in
            // square 0 and x = -20 in square -1, where truncation would put both in 0. Box centres
            // alone are compared, so a box may overhang its square.
            var square = (MathF.Floor(first.X / MapTiles.DefaultSize), MathF.Floor(first.Z / MapTiles.DefaultSize));
            Assert.All(t.Boxes, b => Assert.Equal(square, (MathF.Floor(b.Center.X / MapTiles.DefaultSize), MathF.Floor(b.Center.Z / MapTiles.DefaultSize))));
        });
    }

    [Fact]
    public void NoSolidStandsInAGateABayAPumpLaneOrARoadLane()
    {
        // Reused by all the checks, so only the first n entries belong to the query just made;
        // later ones may be left over from an earlier call.
        var found = new Collider[64];
        // Obstructions are collected instead of asserted one by one, so a failing run can list up
        // to 30 of them together.
        var blocked = new List<string>();
        void Check(string what, Vector3 centre, Vector3 half, Quaternion rotation)
        {
            // Triggers are ignored because the gate is itself a trigger volume and would otherwise
            // be reported in its own place.
            int n = Physics.OverlapBox(centre, half, rotation, found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            // One body can hold the boxes of a whole tile, so the message names just those with
            // their centre within 40 m of the spot.
            for (int i = 0; i < n; i++)
                if (found[i] is BoxSetCollider b)
                    blocked.Add($"{what} at {centre} by {b.Transform.Parent!.Name}: " + string.Join(", ", b.Boxes.Where(x => Vector3.Distance(b.Transform.TransformPoint(x.Center) with { Y = 0 }, centre with { Y = 0 }) < 40f).Select(x => $"{b.Transform.TransformPoint(x.Center)} {x.Size}")));
        }
        // Lanes and bays from just above the ground to the height of a truck.
        const float low = 0.4f, high = 4.2f;
        // Raises the centre by (0.4 + 4.2) / 2 = 2.3 m along the object's own up axis. With a half
        // height of 1.9 m the tested box then spans 0.4 m to 4.2 m.
        Vector3 Lifted(Transform t) => t.Position + t.Up * ((low + high) / 2f);
        foreach (var company in EngineObject.FindObjectsOfType<MapCompanySite>())
        {
            var gate = company.gateZone!.box!;
            // The with expression binds before the division, so the whole size is halved after its
            // height is replaced: a gate of 8 x 5 x 8 gives half extents of 4, 1.9 and 4.
            Check($"{company.Name} gate", Lifted(gate.Transform), gate.Size with { Y = high - low } / 2f, gate.Transform.Rotation);
            // OfType also drops a fallback zone that is null, so a company without one is still
            // checked for its other bays.
            foreach (var bay in company.exportZones.Concat(company.importZones).Append(company.fallbackExportZone).Append(company.fallbackImportZone).OfType<MapParkingSpot>())
                Check($"{company.Name} {bay.Name}", Lifted(bay.Transform), new Vector3(YardLayout.BayWidth, high - low, YardLayout.BayLength) / 2f, bay.Transform.Rotation);
        }
        foreach (var station in EngineObject.FindObjectsOfType<MapFuelStationSite>())
            foreach (var pump in station.pumpZones)
            {
                var box = pump.box!;
                // The whole lane past both ends of the pump zone, as a truck drives through it.
                Check($"{station.Name} {pump.Name}", Lifted(box.Transform), new Vector3(box.Size.X, high - low, 30f) / 2f, box.Transform.Rotation);
            }
        // Samples lie 4 m apart and reach 2 m each way, so they meet end to end: those at 2, 6 and
        // 10 cover 0 to 12 m.
        foreach (var road in map.Roads)
            for (float s = 2f; s < road.Curve.Length - 2f; s += 4f)
            {
                var p = road.Curve.PositionAt(s);
                var rotation = QuaternionEx.LookRotation(road.Curve.GroundDirectionAt(s));
                Check($"road {road.Id}@{s:F0}", p + Vector3.UnitY * ((low + high) / 2f), new Vector3(road.Profile.HalfWidth, (high - low) / 2f, 2f), rotation);
            }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Take(30)));
    }

    /// <summary>
    /// Control for the clear-lane test, which passes when its queries return nothing: a query the
    /// exact size of a known wall must find a solid.
    /// </summary>
    [Fact]
    public void AnOverlapQueryFindsTheSolidsItIsAskedAbout()
    {
        var found = new Collider[8];
        var wall = Solids().First(s => s.Owner.StartsWith("Empresa"));
        int n = Physics.OverlapBox(wall.Centre, wall.Size / 2f, wall.Rotation, found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Contains(found.Take(n), c => c is BoxSetCollider);
    }

    /// <summary>
    /// These names must match the arms of the switch in Target, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Targets => new() { "building", "yard wall", "pump island" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATruckDrivenAtFullThrottleIntoASolidStopsAgainstIt(string target)
    {
        var (solid, direction) = Target(target);
        float reach = HalfExtentAlong(solid, direction);
        // Leaves 22 m between the truck's origin and the face: with a reach of 5 m it starts 27 m
        // from the solid's centre.
        var start = solid.Centre - direction * (reach + 22f);
        start.Y = map.Surface.At(start.X, start.Z).Height + 0.1f;
        var driver = new GameObject("driver").AddComponent<ScriptedDriver>();
        var truck = TestTrucks.Build(TestTrucks.FourByTwo, start);
        truck.Transform.Rotation = QuaternionEx.LookRotation(direction);
        truck.Input.AutoSetInput = true;
        try
        {
            // The truck first settles on the ground with the engine off, then the engine gets 1.5
            // s to run before a gear is asked for.
            scene.Game.World.StepSeconds(0.5f, Frame);
            driver.StartEngine = true;
            scene.Game.World.StepSeconds(1.5f, Frame);
            // First gear is requested for one step and the request then withdrawn, so it is not
            // repeated while the throttle is down.
            driver.Gear = 1;
            scene.Game.World.Step(Frame);
            driver.Gear = Transmission.NoGearRequest;
            driver.ThrottleAmount = 1f;
            scene.Game.World.StepSeconds(12f, Frame);

            var found = new Collider[32];
            // A truck can have several colliders, so hits are matched by the rigidbody they belong
            // to.
            var own = truck.Rigidbody!;
            // Touching it is fine: overlapping it by more than the contact's few millimetres is not.
            int inside = Physics.OverlapBox(solid.Centre, solid.Size / 2f - new Vector3(0.05f), solid.Rotation, found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            Assert.DoesNotContain(found.Take(inside), c => c.AttachedRigidbody == own);
            // Measured from the solid's centre along the drive, so the start is at -(reach + 22).
            // Passing -(reach + 12) proves at least 10 m of travel, and rules out a truck that
            // stands still because it never set off.
            float front = Vector3.Dot(truck.Transform.Position - solid.Centre, direction);
            Assert.True(front > -reach - 12f, $"the truck never got to the {target}: {front:F1} m along, the face at {-reach:F1}");
            // Against it, not through it or bounced far off.
            int touching = Physics.OverlapBox(solid.Centre, solid.Size / 2f + new Vector3(0.6f), solid.Rotation, found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            Assert.Contains(found.Take(touching), c => c.AttachedRigidbody == own);
            // The throttle is still fully down at this point, so the limit allows for some
            // movement while the truck pushes.
            Assert.True(truck.Speed < 1.5f, $"still moving at {truck.Speed:F1} m/s");
        }
        finally
        {
            // Runs after a failed assertion too. The step that follows lets the world process the
            // removals before the next case places its truck.
            EngineObject.Destroy(truck.GameObject);
            EngineObject.Destroy(driver.GameObject);
            scene.Game.World.Step(Frame);
        }
    }

    private static float HalfExtentAlong(Solid s, Vector3 direction)
    {
        var h = s.Size / 2f;
        // Turns the direction into the box's own axes, where each axis adds its share of the half
        // size. For a box of 10 x 4 x 1, driving along its Z gives 0.5, and halfway between X and
        // Z about 3.9. The direction must have unit length.
        var local = Vector3.Transform(direction, Quaternion.Inverse(s.Rotation));
        return MathF.Abs(local.X) * h.X + MathF.Abs(local.Y) * h.Y + MathF.Abs(local.Z) * h.Z;
    }

    /// <summary>A solid of that kind with a free run of flat ground before it, and the direction to drive at it.</summary>
    private (Solid solid, Vector3 direction) Target(string target)
    {
        var found = new Collider[16];
        bool FreeRun(Solid s, Vector3 direction)
        {
            float reach = HalfExtentAlong(s, direction);
            // The probe is centred 12 m before the face with a half length of 11.5 m, so it covers
            // 0.5 m to 23.5 m out: the truck's whole run, but not the solid itself. Upwards it
            // spans 0.6 m to 3.8 m, clear of level ground.
            var mid = s.Centre - direction * (reach + 12f);
            mid.Y = map.Surface.At(mid.X, mid.Z).Height + 2.2f;
            int n = Physics.OverlapBox(mid, new Vector3(2.2f, 1.6f, 11.5f), QuaternionEx.LookRotation(direction), found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            if (found.Take(n).Any(c => c is BoxSetCollider)) return false;
            // Compares the ground where the truck will start with the ground in the middle of the
            // run; a metre or more of difference rules the solid out.
            var ground = map.Surface.At(s.Centre.X - direction.X * (reach + 22f), s.Centre.Z - direction.Z * (reach + 22f)).Height;
            return MathF.Abs(ground - map.Surface.At(mid.X, mid.Z).Height) < 1f;
        }
        var solids = Solids();
        // The candidates are evaluated lazily in the order the colliders are found, and the first
        // with a free run wins. The pump is recognised by its exact size, so changing that size in
        // the map means changing it here.
        IEnumerable<(Solid, Vector3)> candidates = target switch
        {
            // A city building's face, driven at square on.
            "building" => solids.Where(s => s.Owner == "Buildings" && s.Size.X > 12f && s.Size.Y > 6f)
                .Select(s => (s, Vector3.Transform(Vector3.UnitZ, s.Rotation))),
            // A yard's back wall, from inside the yard.
            "yard wall" => solids.Where(s => s.Owner.StartsWith("Empresa") && s.Size.X > 40f && s.Size.Z < 1f)
                .Select(s => (s, Vector3.Transform(Vector3.UnitZ, s.Rotation))),
            // A pump on its island, across the pump lane from the access lane.
            "pump island" => solids.Where(s => s.Size is { X: 0.7f, Y: 1.9f, Z: 1f })
                .Select(s => (s, Vector3.Transform(Vector3.UnitX, s.Rotation))),
            _ => throw new ArgumentException(target),
        };
        foreach (var (s, d) in candidates)
            if (FreeRun(s, d)) return (s, d);
        // Throws instead of skipping, so a map that no longer offers a usable target fails the
        // test.
        throw new InvalidOperationException($"no {target} with a free run before it");
    }
}
