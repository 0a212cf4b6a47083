using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Devtools;
using Game.Freight;
using Game.Freight.Gps;
using Game.Freight.Traffic;
using Game.Multiplayer;
using Kits.CameraRig;
using Kits.Sky;

namespace Game.Content.Map;

/// <summary>
/// The gameplay scene "map", built from <c>assets/maps/map.json</c>: terrain, roads, yards, roadside sites,
/// buildings and trees as meshes by chunk or tile of the ground, so what is out of view is not drawn (static: nothing
/// here runs per frame but the passes that turn signs, icons and name labels to the camera), and the objects the
/// game's systems attach to: cities, companies with their zones, fuel stations, rest areas, spawn points, the two road
/// graphs, the traffic lanes and a main camera over the default spawn point. A map that cannot be loaded leaves the scene empty and says why in the log.
/// </summary>
public static class MapScene
{
    public const string Name = GameplayTruckSimulator.GameplaySceneName;

    public const string SpawnersName = "TruckSpawnerManager";
    public const string GroundName = "Ground";

    /// <summary>
    /// Builds the scene in stages, one a frame when loaded asynchronously, so the loading screen keeps drawing and its
    /// bar follows the work: the file, then the terrain, the roads, the cities, the trees and last the companies, sites,
    /// graphs and the objects play starts from. The logic of the scene (the gameplay-scene marker first, as the first
    /// children of the root) wakes in the last stage, when the whole map stands.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var watch = Stopwatch.StartNew();
        var result = MapLoader.Load();
        if (result.Map is null)
        {
            foreach (var error in result.Errors) Debug.LogError($"[Map] {error}");
            Debug.LogError("[Map] The map could not be loaded; the scene stays empty");
            yield break;
        }
        yield return 0.1f;
        MapRoot? root = null;
        foreach (float done in Build(result.Map, built => root = built)) yield return 0.1f + 0.9f * done;
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"[Map] '{result.Map.Data.name}' built in {watch.Elapsed.TotalMilliseconds:F0} ms: {result.Map.Data.cities.Count} cities, {result.Map.Data.companies.Count} companies, {result.Map.FuelStations.Count} fuel stations, {root!.triangles} triangles"));
        MapViewpoint.Apply(result.Map, root.GetComponentInChildren<Camera>()!);
    }

    /// <summary>
    /// The stages of the map's objects, each yielding the share done. The meshes of the ground and scenery wake with
    /// their stage; the two first children of the root wait inactive until everything else is placed.
    /// </summary>
    private static IEnumerable<float> Build(MapModel map, Action<MapRoot> built)
    {
        var rootObject = new GameObject("Map");
        var root = rootObject.AddComponent<MapRoot>();
        root.map = map;
        ApplyEnvironment(map.Data.environment, rootObject.Transform);
        MapMarkers.Manager(rootObject.Transform);
        PostProcessingChoices.Build(rootObject.Transform);
        var gameplayScene = new GameObject(nameof(GameplayScene));
        gameplayScene.SetActive(false);
        gameplayScene.AddComponent<GameplayScene>().Transform.SetParent(rootObject.Transform, false);
        var screens = new GameObject(nameof(SharedTruckSimulatorScreens));
        screens.SetActive(false);
        screens.AddComponent<SharedTruckSimulatorScreens>().Transform.SetParent(rootObject.Transform, false);

        var parts = new MapSceneParts
        {
            Map = map,
            Root = rootObject.Transform,
            Ground = Group(rootObject.Transform, GroundName),
            Scenery = Group(rootObject.Transform, "Scenery"),
            Companies = Group(rootObject.Transform, "Empresas"),
            Roadsides = Group(rootObject.Transform, "Roadside"),
            Spawners = Group(rootObject.Transform, SpawnersName),
            Material = new Material("Map", Color.White),
            Signs = new Material("Signs", Color.White) { Unlit = true },
            Highlight = new Material("Parking highlight", MapPalette.ZoneGlow) { Unlit = true },
            DefaultSpawnPoint = map.Data.defaultSpawnPoint,
        };
        parts.Triangles += TerrainMeshes.Build(map, Group(parts.Ground, "Terrain"), parts.Material);
        yield return 0.3f;
        parts.Triangles += RoadMeshes.Build(map, Group(parts.Ground, "Roads"), Group(parts.Scenery, "Roads"), parts.Material);
        yield return 0.5f;
        Sea(map, parts);
        BuildCities(map, parts);
        yield return 0.65f;
        parts.Triangles += TreeScatter.Build(map, Group(parts.Scenery, "Trees"), parts.Material);
        yield return 0.8f;
        foreach (var yard in map.Yards) YardBuilder.Build(yard, parts);
        EmpresaSceneSetup.Attach(parts.Companies);
        new GameObject(nameof(ParkingManager)).AddComponent<ParkingManager>().Transform.SetParent(rootObject.Transform, false);
        new GameObject(nameof(LogisticJobList)).AddComponent<LogisticJobList>().Transform.SetParent(rootObject.Transform, false);
        for (int i = 0; i < map.FuelStations.Count; i++) RoadsideBuilder.BuildFuelStation(map.FuelStations[i], map.Data.fuelStations[i], parts);
        for (int i = 0; i < map.RestAreas.Count; i++) RoadsideBuilder.BuildRestArea(map.RestAreas[i], map.Data.restAreas[i], parts);
        WorkshopZoneBuilder.Build(map, parts);
        PutDefaultSpawnFirst(parts.Spawners);
        parts.Spawners.GameObject.AddComponent<TruckSpawnerManager>().Initialize();
        SceneCamera(parts);
        var gpsGraph = MapGraphBuilder.BuildGps(map, rootObject.Transform);
        var worldGraph = MapGraphBuilder.BuildWorldMap(map, rootObject.Transform);
        GpsOverlays.Build(gpsGraph, worldGraph, map.Yards, rootObject.Transform);
        var trafficLanes = Group(rootObject.Transform, "Traffic Lanes");
        TrafficLanes.Build(map, trafficLanes);
        TrafficSceneSetup.Build(map, trafficLanes, rootObject.Transform, new TrafficTrailerHook());
        var onFoot = OnFootTemplates.BuildScene(rootObject.Transform);
        var photoMode = PhotoModeTemplates.BuildScene(rootObject.Transform);
        root.triangles = parts.Triangles;
        gameplayScene.SetActive(true);
        // After the scene's origin manager woke: the whole map moves back with each shift of the origin.
        rootObject.AddComponent<ShiftStaticObject>();
        screens.SetActive(true);
        onFoot.SetActive(true);
        photoMode.SetActive(true);
        built(root);
        yield return 1f;
    }

    private static Transform Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>
    /// The map's own sky colour, fog, ambient light and sun, for when no sky runs (the room's sky, when it runs,
    /// replaces them every frame and its sun outranks this one).
    /// </summary>
    private static void ApplyEnvironment(MapEnvironmentData env, Transform parent)
    {
        var rendering = EngineWorld.Current!.Rendering;
        rendering.SkyColor = Color.FromHex(env.sky) ?? rendering.SkyColor;
        RenderSettings.Fog = env.fogDensity > 0f;
        RenderSettings.FogColor = Color.FromHex(env.fog) ?? RenderSettings.FogColor;
        RenderSettings.FogDensity = env.fogDensity;
        RenderSettings.AmbientLight = Color.FromHex(env.ambient) ?? RenderSettings.AmbientLight;
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(parent, false);
        sun.Transform.Rotation = QuaternionEx.Euler(env.sunPitch, env.sunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(env.sun) ?? Color.White;
        light.Intensity = env.sunIntensity;
    }

    private static void BuildCities(MapModel map, MapSceneParts parts)
    {
        var cities = Group(parts.Root, "Cidades");
        var buildings = new MapTiles("Buildings");
        var facades = new MapTiles("Facades", CityBuilder.FacadeTileSize, castShadows: false);
        var solids = new MapSolids();
        foreach (var city in map.Data.cities)
        {
            var go = new GameObject(city.asset!.city);
            go.Transform.SetParent(cities, false);
            go.Transform.Position = new Vector3(city.x, city.y, city.z);
            var site = go.AddComponent<MapCitySite>();
            site.city = city.asset;
            site.data = city;
            MapMarkers.City(go.Transform, city.asset.city);
            CityBuilder.Build(map, city, buildings, facades, solids);
        }
        var group = Group(parts.Scenery, "Buildings");
        parts.Triangles += buildings.Place(group, parts.Material);
        parts.Triangles += facades.Place(Group(parts.Scenery, "Facades"), parts.Material);
        solids.Place(group, MapTiles.DefaultSize);
    }

    private static void Sea(MapModel map, MapSceneParts parts)
    {
        var t = map.Terrain.Data;
        var m = new MeshBuilder();
        m.Quad(new Vector3(t.minX, 0f, t.minZ), new Vector3(t.minX, 0f, t.maxZ), new Vector3(t.maxX, 0f, t.maxZ), new Vector3(t.maxX, 0f, t.minZ), MapPalette.Sea);
        parts.Triangles += MapMeshes.Place(parts.Scenery, "Sea", new Vector3(0f, t.seaLevel, 0f), m.ToMesh("Sea"), parts.Material, castShadows: false);
    }

    /// <summary>
    /// The scene's main camera, showing the room's sky: it looks at the default spawn point from behind until a
    /// vehicle's own cameras take over: the brain then puts it where the live vehicle camera is.
    /// </summary>
    private static void SceneCamera(MapSceneParts parts)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(parts.Root, false);
        var camera = go.AddComponent<Camera>();
        camera.NearClip = 0.5f;
        camera.FarClip = 9000f;
        camera.FieldOfView = 55f;
        // The map overlays hang high above the world for their own cameras only.
        camera.CullingMask = ~GpsLayers.OverlayMask;
        go.AddComponent<SkyCamera>();
        go.AddComponent<CameraBrain>();
        var spawn = parts.Spawners.GetChild(0).GameObject.GetComponent<MapSpawnSite>()!.vehicle!;
        go.Transform.Position = spawn.Position - spawn.Forward * 22f + Vector3.UnitY * 9f;
        go.Transform.LookAt(spawn.Position + Vector3.UnitY * 1.5f);
    }

    /// <summary>The spawner registry takes the first spawn point as its default.</summary>
    private static void PutDefaultSpawnFirst(Transform spawners)
    {
        foreach (var child in spawners.Children)
            if (child.GameObject.GetComponent<MapSpawnSite>() is { isDefault: true })
            {
                child.SetAsFirstSibling();
                return;
            }
    }
}
