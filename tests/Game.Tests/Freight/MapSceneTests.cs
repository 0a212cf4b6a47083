/*
 * Checks the loaded map scene against the data behind it: camera, road graphs, yards, spawn
 * points, safe areas, traffic lanes and ground meshes. MapSceneFixture loads the scene once for
 * the class, and the tests look up live objects through All or GameObject.Find and compare them
 * with map.Data or map.Roads. The tests read the world without stepping or changing it, so they
 * can run in any order; a test that altered the scene would end that. Most expected counts are
 * computed from the map data, so they follow it when a site is added.
 */
using System.Reflection;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Content.Map;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapSceneTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    /// <summary>
    /// Taken from the loaded scene's own root, so positions and surface kinds are compared with the
    /// model the scene holds.
    /// </summary>
    private readonly MapModel map = scene.Map;

    /// <summary>
    /// Searches beyond the map's root and includes inactive objects, so something built switched
    /// off still counts in the totals below.
    /// </summary>
    private static T[] All<T>() where T : class => EngineObject.FindObjectsOfType<T>(includeInactive: true).ToArray();

    [Fact]
    public void TheSceneLoadsWithoutErrorsAndStartsGameplay()
    {
        // The fixture starts its log capture before it creates the world, so a warning raised
        // while the scene loads fails here. The log is shared by the class, so a warning from an
        // earlier test would too.
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
        // Matched by prefix, because the text after "built in " may differ from run to run.
        Assert.Contains(scene.Log.Messages, m => m.StartsWith("[Map] 'Sudeste e Sul' built in ", StringComparison.Ordinal));
        Assert.Equal(MapScene.Name, scene.Root.GameObject.Scene.Name);
        Assert.True(GameplayScene.IsGameplaySceneLoaded);
        Assert.True(GameplayScene.GameplayScenes.ContainsKey(MapScene.Name));
    }

    [Fact]
    public void ItsOneMainCameraShowsTheSkyOverTheDefaultSpawnPoint()
    {
        // The map overlays' cameras draw into textures, never the screen.
        var camera = Assert.Single(All<Engine.Rendering.Camera>(), c => c.TargetTexture is null);
        Assert.Same(camera, Engine.Rendering.Camera.Main);
        Assert.NotNull(camera.GetComponent<Kits.Sky.SkyCamera>());
        var spawn = All<MapSpawnSite>().Single(s => s.isDefault).vehicle!.Position;
        var toSpawn = System.Numerics.Vector3.Normalize(spawn - camera.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.99
        // means the spawn point lies within about 8 degrees of the camera's axis.
        Assert.True(System.Numerics.Vector3.Dot(toSpawn, camera.Transform.Forward) > 0.99f);
        Assert.InRange(System.Numerics.Vector3.Distance(spawn, camera.Transform.Position), 15f, 40f);
    }

    [Fact]
    public void TheGpsGraphHasEveryRoadNodeLinkedBothWaysAlongTheRoads()
    {
        var gps = All<AStarManager>().Single(a => a.Name == MapGraphBuilder.GpsGraphName);
        // Compared as sequences, so the nodes must keep the order of the data as well as its ids.
        // ToDictionary then throws if two nodes share a name.
        Assert.Equal(map.Data.nodes.Select(n => n.id), gps.nodes.Select(n => n.Name));
        var byName = gps.nodes.ToDictionary(n => n.Name);
        // Neighbouring nodes are taken in pairs: a road through a, b and c is checked as a-b and
        // b-c, in both directions. A road with fewer than two nodes has no pair to check.
        foreach (var road in map.Data.roads)
            for (int i = 0; i + 1 < road.nodes.Count; i++)
            {
                Assert.Contains(byName[road.nodes[i + 1]], byName[road.nodes[i]].connections);
                Assert.Contains(byName[road.nodes[i]], byName[road.nodes[i + 1]].connections);
            }
        Assert.All(gps.nodes, n => Assert.Equal(map.NodePosition(n.Name), n.Transform.Position));
    }

    [Fact]
    public void TheTwoGraphsShareTheirCheckpointIdsAndTheWorldMapHasItsCities()
    {
        var graphs = All<AStarManager>().ToDictionary(a => a.Name);
        // A node without a checkpoint, or with a null id, gives null, which OfType drops. Sorting
        // lets the two graphs be compared whatever order their nodes are in.
        string[] Checkpoints(string graph) => graphs[graph].nodes
            .Select(n => n.GetComponent<NodeCheckpoint>()?.checkpointId).OfType<string>().Order().ToArray();

        var gps = Checkpoints(MapGraphBuilder.GpsGraphName);
        // Uniqueness is checked on the GPS graph alone; the equality that follows carries it over
        // to the world map.
        Assert.Equal(gps.Length, gps.Distinct().Count());
        Assert.Equal(gps, Checkpoints(MapGraphBuilder.WorldMapGraphName));
        var world = graphs[MapGraphBuilder.WorldMapGraphName];
        Assert.All(world.nodes, n =>
        {
            Assert.Equal(map.Data.worldMap.height, n.Transform.Position.Y);
            Assert.Equal(MapGraphBuilder.WorldMapLayer, n.GameObject.Layer);
        });
        // Nodes that are not cities fall out as nulls. The rest stay in node order, which has to
        // match the order of the cities in the data.
        var cities = world.nodes.Select(n => n.GetComponent<MapCityNode>()?.city).OfType<LogisticsCity>().ToList();
        Assert.Equal(map.Data.cities.Select(c => c.asset), cities);
    }

    [Fact]
    public void EveryCompanyHasItsGateZoneParkingZonesSafeAreaAndSpawnPoint()
    {
        var sites = All<MapCompanySite>();
        // The loop below would pass with no sites at all, so the count has to be settled first.
        Assert.Equal(map.Data.companies.Count, sites.Length);
        foreach (var site in sites)
        {
            Assert.Equal($"Empresa {site.empresa!.empresaName}", site.Name);
            Assert.NotNull(site.city);
            Assert.True(site.gateZone!.vehicleEngineOff);
            Assert.True(site.gateZone.box!.IsTrigger);
            Assert.Equal(new System.Numerics.Vector3(8f, 5f, 8f), site.gateZone.box.Size);
            Assert.NotEmpty(site.exportZones);
            Assert.NotEmpty(site.importZones);
            Assert.All(site.exportZones.Concat(site.importZones), z => Assert.NotEmpty(z.cargas));
            // The two fallback zones are held apart from the lists, so they are appended here to
            // be held to the same layout rules.
            foreach (var zone in site.exportZones.Concat(site.importZones).Append(site.fallbackExportZone!).Append(site.fallbackImportZone!))
            {
                Assert.False(zone.visualZona!.ActiveSelf);
                Assert.True(zone.spawnReboque!.IsChildOf(zone.Transform));
                // The truck slot is coupled ahead of the trailer slot, both facing the bay's way.
                Assert.Equal(MapSpawnSite.TrailerBehindTruck, System.Numerics.Vector3.Distance(zone.spawnTruck!.Position, zone.spawnReboque.Position), 3);
            }
            Assert.Empty(site.fallbackExportZone!.cargas);
            Assert.Equal(SiteObjects.SafeAreaTag, site.safeArea!.GameObject.Tag);
            Assert.NotNull(site.spawnPoint!.vehicle);
            Assert.NotNull(site.spawnPoint.trailer);
        }
    }

    [Fact]
    public void SpawnPointsHangUnderTheSpawnerWithTheDefaultFirstAndOneGasStationPointPerFuelStation()
    {
        var spawners = GameObject.Find(MapScene.SpawnersName)!;
        var points = spawners.GetComponentsInChildren<MapSpawnSite>();
        // The second count covers the whole world, so a spawn point placed outside the spawner
        // makes the two differ.
        Assert.Equal(points.Length, All<MapSpawnSite>().Length);
        Assert.Equal(map.Data.companies.Count + map.Data.fuelStations.Count + map.Data.restAreas.Count, points.Length);
        // The default point's place in the hierarchy matters here, not just its flag: it has to
        // come first under the spawner.
        var first = points[0];
        Assert.True(first.isDefault);
        Assert.Equal($"SpawnPoint {map.Data.defaultSpawnPoint}", first.Name);
        Assert.Single(points, p => p.isDefault);

        var stations = All<MapFuelStationSite>();
        Assert.Equal(map.Data.fuelStations.Count, stations.Length);
        var gas = points.Where(p => p.spawnTag == MapSpawnSite.GasStationTag).ToList();
        // Compared in order: the nth station must own the nth gas station point, so both have to
        // be created in the same sequence.
        Assert.Equal(stations.Select(s => s.spawnPoint), gas);
        Assert.All(gas, p =>
        {
            Assert.NotNull(p.vehicle);
            Assert.NotNull(p.trailer);
            Assert.Equal(MapSpawnSite.GasStationTag, p.GameObject.Tag);
        });
        Assert.All(points.Except(gas), p => Assert.Equal("", p.spawnTag));
        Assert.All(stations, s =>
        {
            Assert.Equal(2, s.pumpZones.Count);
            Assert.All(s.pumpZones, z => Assert.True(z.vehicleEngineOff));
            // The pattern also fails when the trigger component is missing, since null matches no
            // property pattern.
            Assert.All(s.pumpZones, z => Assert.True(z.GetComponent<GasStationTrigger>() is { interactable: true, vehicleEngineOff: true }));
        });
    }

    [Fact]
    public void SafeAreasCoverEveryYardFuelStationAndRestArea()
    {
        var safe = GameObject.FindGameObjectsWithTag(SiteObjects.SafeAreaTag);
        // The tag search is not tied to a kind of site, so an area tagged anywhere else breaks
        // this sum.
        Assert.Equal(map.Data.companies.Count + map.Data.fuelStations.Count + map.Data.restAreas.Count, safe.Length);
        Assert.All(safe, s => Assert.True(s.GetComponent<MapZoneVolume>()!.box!.IsTrigger));
    }

    [Fact]
    public void EveryRoadHasItsTrafficLanesBothWaysOnTheRoad()
    {
        var lanes = All<MapTrafficLane>();
        foreach (var road in map.Roads)
        {
            var mine = lanes.Where(l => l.roadId == road.Id).ToList();
            // The profile lists the lanes of one direction, so a road with two forward lanes must
            // have four lane objects.
            Assert.Equal(2 * road.Profile.ForwardLanes.Count, mine.Count);
            foreach (var lane in mine)
            {
                var start = map.NodePosition(lane.fromNode);
                // A lane must begin beside its own fromNode, within half the road's width. A lane
                // whose points ran the wrong way would start at the far end and fail.
                Assert.True(RoadCurve.GroundDistance(lane.points[0], start) < road.Profile.HalfWidth, lane.Name);
                Assert.All(lane.points, p => Assert.Contains(map.Surface.At(p.X, p.Z).Kind, new[] { MapSurfaceKind.Road, MapSurfaceKind.Junction }));
            }
        }
    }

    [Fact]
    public void DrivableMeshesAreAllUnderTheGroundRootAndWithinTheHeightLimit()
    {
        var ground = GameObject.Find(MapScene.GroundName)!;
        var meshes = All<MapGroundMesh>();
        // Equal counts mean that no ground mesh sits outside the ground root.
        Assert.Equal(meshes.Length, ground.GetComponentsInChildren<MapGroundMesh>().Length);
        Assert.All(meshes, g =>
        {
            // Roads and junctions are drawn by the road tiles (see MapTilesTests), the pieces of a fine terrain chunk
            // by the chunk they are under; the rest draw themselves.
            if (g.Transform.Parent!.Name != "Roads") Assert.NotNull(g.GetComponent<Engine.Rendering.MeshRenderer>() ?? g.Transform.Parent.GameObject.GetComponent<Engine.Rendering.MeshRenderer>());
            // Vertices are relative to their object, so its height is added first: a vertex at 3
            // on an object at 12 stands at 15. This holds while ground objects are neither tilted
            // nor scaled.
            float y = g.Transform.Position.Y;
            Assert.All(g.mesh!.Vertices, v => Assert.InRange(v.Y + y, -MapContentCheck.HeightLimit, MapContentCheck.HeightLimit));
        });
    }

    [Fact]
    public void NothingInTheMapRunsPerFrameButTheBillboardAndLabelPasses()
    {
        // The two passes that turn signs, icons and labels to the camera run thirty times a second by design.
        var passes = new[] { typeof(BillboardsManager), typeof(WorldSpaceCanvasBillboard) };
        var types = scene.Root.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.GetType()).Distinct().Except(passes);
        // The namespaces must match exactly, so types in a nested namespace are not looked at. The
        // lookup finds non-public instance methods that the type declares itself, not inherited
        // ones.
        foreach (var type in types.Where(t => t.Namespace is "Game.Freight" or "Game.Content.Map"))
            foreach (var callback in new[] { "Update", "LateUpdate", "FixedUpdate" })
                Assert.Null(type.GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
    }
}
