/*
 * Checks through physics queries that the map's colliders agree with its model. Rays are cast
 * straight down, ignoring triggers, and must land on a MapGroundMesh or at the height that
 * map.Surface gives; spheres are overlapped with triggers included to find the zones of companies
 * and fuel stations. The scene is built once by the fixture and shared between the tests.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Content.Map;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapPhysicsTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    private readonly MapModel map = scene.Map;

    [Fact]
    public void EveryDrivableMeshIsSolidGround()
    {
        var ground = EngineObject.FindObjectsOfType<MapGroundMesh>();
        // Checked both ways: each ground mesh collides with the very mesh it holds, and no mesh
        // collider exists without being ground.
        Assert.All(ground, g => Assert.Same(g.mesh, g.GetComponent<MeshCollider>()!.Mesh));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<MeshCollider>(), c => c.GetComponent<MapGroundMesh>() is null);
    }

    [Fact]
    public void ARayDownOntoASpawnSlotLandsOnTheGroundUnderIt()
    {
        foreach (var spawn in EngineObject.FindObjectsOfType<MapSpawnSite>())
            foreach (var slot in new[] { spawn.vehicle!, spawn.trailer! })
            {
                // From a truck's height above the slot: fuel stations' canopies stand solid over their slots.
                Assert.True(Physics.Raycast(slot.Position + Vector3.UnitY * 4f, -Vector3.UnitY, out var hit, 30f, Physics.AllLayers, QueryTriggerInteraction.Ignore),
                    $"{spawn.Name}: nothing solid under the slot");
                Assert.True(MathF.Abs(hit.Point.Y - slot.Position.Y) < 0.03f, $"{spawn.Name}: ground at {hit.Point.Y}, slot at {slot.Position.Y}");
                // The height alone could also match a box or another solid; this makes sure the
                // ray reached the ground itself.
                Assert.NotNull(hit.Collider.GetComponent<MapGroundMesh>());
            }
    }

    [Fact]
    public void RaysDownOntoRoadsAndTerrainHitTheMeshesTheSurfaceNames()
    {
        var random = new Random(11);
        foreach (var road in map.Roads)
        {
            float s = (float)random.NextDouble() * road.Curve.Length;
            // To the right of the centre line, at 0.6 of the half width, so still well on the
            // pavement.
            var p = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * (road.Profile.HalfWidth * 0.6f);
            var expected = map.Surface.At(p.X, p.Z);
            var hit = Down(p);
            Assert.True(MathF.Abs(hit.Point.Y - expected.Height) < 0.03f, $"{road.Id}: hit {hit.Point.Y}, surface {expected.Height}");
            // A random point on a road may fall inside a junction, where the junction's mesh lies
            // on top, so the surface's kind decides which name to expect.
            Assert.StartsWith(expected.Kind == MapSurfaceKind.Junction ? "Junctions" : "Road ", hit.Collider.Name);
        }
        var t = map.Terrain.Data;
        for (int k = 0; k < 40; k++)
        {
            var p = new Vector3(t.minX + (float)random.NextDouble() * (t.maxX - t.minX), 0f, t.minZ + (float)random.NextDouble() * (t.maxZ - t.minZ));
            var expected = map.Surface.At(p.X, p.Z);
            var hit = Down(p);
            Assert.True(MathF.Abs(hit.Point.Y - expected.Height) < 0.03f, $"{expected.Kind} at ({p.X}, {p.Z}): hit {hit.Point.Y}, surface {expected.Height}");
        }
    }

    [Fact]
    public void ZonesAreTriggersWhereTheirSitesSayTheyAre()
    {
        // Shared by the calls below; Overlap copies its hits into a new list, so an earlier result
        // survives the next query.
        var found = new Collider[16];
        foreach (var company in EngineObject.FindObjectsOfType<MapCompanySite>())
        {
            Assert.Contains(company.gateZone!.box, Overlap(company.gateZone.Transform.Position, found));
            var safe = Overlap(company.safeArea!.Transform.Position, found);
            Assert.Contains(safe, c => c.GameObject.CompareTag(SiteObjects.SafeAreaTag));
        }
        foreach (var station in EngineObject.FindObjectsOfType<MapFuelStationSite>())
        {
            // Taken where the station's truck slot stands, so a truck placed there is within reach
            // of the first pump and inside the safe area at once.
            var atPump = Overlap(station.spawnPoint!.vehicle!.Position, found);
            Assert.Contains(station.pumpZones[0].box, atPump);
            Assert.Contains(station.safeArea!.box, atPump);
        }
        // The ground probes of the driving controller look through triggers.
        var gate = EngineObject.FindObjectsOfType<MapCompanySite>().First().gateZone!.Transform.Position;
        Assert.NotNull(Down(gate).Collider.GetComponent<MapGroundMesh>());
    }

    /// <summary>
    /// Needs only X and Z, as the height is replaced. The ray starts 25 m above the height limit
    /// and is long enough to end 25 m below its negative.
    /// </summary>
    private static RaycastHit Down(Vector3 p)
    {
        // From above the highest ground there may be, down past the lowest.
        var from = p with { Y = MapContentCheck.HeightLimit + 25f };
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 2f * MapContentCheck.HeightLimit + 50f, Physics.AllLayers, QueryTriggerInteraction.Ignore),
            $"nothing solid under ({p.X}, {p.Z})");
        return hit;
    }

    private static List<Collider> Overlap(Vector3 p, Collider[] buffer)
    {
        // The sphere reaches from 0.5 to 1.5 m above the point, clear of the ground below it. Only
        // the first n entries belong to this query; the rest of the buffer may hold colliders from
        // an earlier one.
        int n = Physics.OverlapSphere(p + Vector3.UnitY * 1f, 0.5f, buffer, Physics.AllLayers, QueryTriggerInteraction.Collide);
        return buffer.Take(n).ToList();
    }
}
