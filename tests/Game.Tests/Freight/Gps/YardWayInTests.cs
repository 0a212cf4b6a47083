using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Game.Content.Map;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>The way from a yard's gate node to a bay or a trailer, on every yard of the shipped map.</summary>
public sealed class YardWayInTests : IDisposable
{
    /// <summary>Half a truck's width: the opening must leave this much either side of the way.</summary>
    private const float TruckHalfWidth = 1.3f;

    private readonly GameTestWorld game = new();
    private readonly MapModel map = MapFixtures.Load(MapFixtures.Shipped());

    public void Dispose() => game.Dispose();

    private static Transform Placed(MapYard yard, float x, float z, float heading)
    {
        var go = new GameObject("target");
        go.Transform.SetPositionAndRotation(yard.ToWorld(x, z), yard.RotationFor(heading));
        return go.Transform;
    }

    private static IEnumerable<MapParkingZoneData> Bays(MapCompanyData c) =>
        c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone).OfType<MapParkingZoneData>();

    [Fact]
    public void EveryBayOfEveryYardIsReachedFromTheGateNodeThroughTheOpeningAndClearOfWallsAndBuildings()
    {
        int checkedBays = 0;
        foreach (var yard in map.Yards)
            foreach (var bay in Bays(yard.Company))
            {
                var target = Placed(yard, bay.x, bay.z, bay.heading);
                var way = new YardWayIn(yard, target, MapYard.BayLength / 2f);
                AssertInsideTheYard(yard, way, $"{yard.Company.id} bay at ({bay.x}, {bay.z})");
                // The last stretch comes in along the bay, over its open end.
                var points = way.YardPoints();
                var openEnd = new Vector2(bay.x, bay.z) + Heading(bay.heading) * (MapYard.BayLength / 2f);
                Assert.True(DistanceToStretch(openEnd, points[^2], points[^1]) < 0.01f, $"{yard.Company.id}: the way comes in from {points[^2]}, the bay opens at {openEnd}");
                checkedBays++;
            }
        Assert.True(checkedBays >= map.Yards.Count * 4);
    }

    [Theory]
    // Lying on a bay as a lent trailer does now, nose to the yard.
    [InlineData(-7f, 32f, 90f)]
    // Out in the yard facing the gate, facing the back wall, and nose almost against the side wall.
    [InlineData(10f, 60f, 180f)]
    [InlineData(0f, 70f, 0f)]
    [InlineData(14f, 40f, 90f)]
    public void ATrailerAnywhereOnTheYardIsReachedAheadOfItsNoseWithoutLeavingTheYard(float x, float z, float heading)
    {
        foreach (var yard in map.Yards)
        {
            var trailer = Placed(yard, x, z, heading);
            var way = new YardWayIn(yard, trailer, MapSpawnSite.TrailerBehindTruck);
            AssertInsideTheYard(yard, way, $"{yard.Company.id} trailer at ({x}, {z}) heading {heading}");
        }
    }

    [Fact]
    public void TheWayToTheGateZoneGoesFromTheGateNodeStraightToIt()
    {
        var yard = map.Yards[0];
        var gate = yard.Company.gate!;
        var way = new YardWayIn(yard, Placed(yard, gate.x, gate.z, gate.heading), 0f);

        Assert.Equal([Vector2.Zero, new Vector2(gate.x, gate.z)], way.YardPoints());
    }

    [Fact]
    public void AWayToATargetThatIsGoneEndsAtTheGate()
    {
        var yard = map.Yards[0];
        var target = Placed(yard, -7f, 32f, 90f);
        var way = new YardWayIn(yard, target, 9f);
        EngineObject.DestroyImmediate(target.GameObject);

        var points = new List<Vector3>();
        way.Points(points);
        Assert.Equal(2, points.Count);
        Assert.Equal(yard.Origin, way.End);
    }

    private static Vector2 Heading(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));

    /// <summary>
    /// From the gate node through the opening with room for a truck, then only on the yard, never inside its walls,
    /// warehouse or office, ending exactly at the target.
    /// </summary>
    private static void AssertInsideTheYard(MapYard yard, YardWayIn way, string what)
    {
        var points = way.YardPoints();
        float hw = yard.Width / 2f, d = yard.Depth, wall = YardLayout.WallThickness;
        Assert.Equal(Vector2.Zero, points[0]);
        var target = yard.ToYard(way.Target.Position);
        Assert.True(Vector2.Distance(target, points[^1]) < 0.01f, $"{what}: the way ends at {points[^1]}, not at the target {target}");

        var world = new List<Vector3>();
        way.Points(world);
        Assert.Equal(points.Count, world.Count);
        Assert.Equal(way.Target.Position, world[^1]);

        // Through the gate: where the way crosses the front wall it is inside the opening, a truck's half width clear.
        var a = points[0];
        var b = points[1];
        Assert.True(b.Y > wall, $"{what}: the first stretch stops in the wall at {b}");
        float crossing = a.X + (b.X - a.X) * (wall - a.Y) / (b.Y - a.Y);
        Assert.True(MathF.Abs(crossing) <= MapYard.GateHalfWidth - TruckHalfWidth, $"{what}: crosses the front wall at x = {crossing}");

        var warehouse = (min: new Vector2(-hw + 1f, YardLayout.WarehouseFront), max: new Vector2(-hw + 1f + YardLayout.WarehouseWidth, d - 4f));
        var office = (min: new Vector2(hw - 14f, 4f), max: new Vector2(hw - 2f, 14f));
        for (int k = 0; k + 1 < points.Count; k++)
        {
            var from = points[k];
            var to = points[k + 1];
            int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 0.25f));
            for (int s = k == 0 ? 1 : 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(from, to, s / (float)steps);
                if (p.Y < wall) continue;
                Assert.True(MathF.Abs(p.X) < hw - wall && p.Y < d - wall, $"{what}: {p} lies in or past the yard's walls");
                Assert.False(Inside(p, warehouse), $"{what}: {p} runs through the warehouse");
                Assert.False(Inside(p, office), $"{what}: {p} runs through the office");
                var onMap = yard.ToWorld(p.X, p.Y);
                Assert.True(yard.Contains(onMap.X, onMap.Z), $"{what}: {p} is off the yard");
            }
        }
    }

    private static float DistanceToStretch(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(Vector2 p, (Vector2 min, Vector2 max) box) =>
        p.X > box.min.X && p.X < box.max.X && p.Y > box.min.Y && p.Y < box.max.Y;
}
