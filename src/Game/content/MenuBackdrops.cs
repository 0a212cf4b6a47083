using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Map;
using Game.Freight;
using Game.Menus;
using Kits.CameraRig;

namespace Game.Content;

/// <summary>
/// Builds the menu scene's backdrops from assets/menus/MenuScenarios.json: the <see cref="MenuScenarioManager"/>
/// with one <see cref="MenuScenarioObject"/> per scenario (its lighting preset, solid ground, scenery in two meshes,
/// lamps and spawn point, all off until the scenario is switched on) and the orbit camera round the default
/// scenario's spawn point, where every scenario's vehicle stands; and the same garage and store scenarios for a
/// drive, away from the map. A missing or unreadable file is logged and leaves the backdrop empty.
/// </summary>
public static class MenuBackdrops
{
    public const string ResourceName = "menus/MenuScenarios";

    /// <summary>The keys of the shipped scenarios: the main menu's, the garages' and the stores'.</summary>
    public const string MainMenuKey = "menu";
    public const string GarageKey = "garage";
    public const string StoreKey = "store";

    /// <summary>Below a truck's own cameras (20), so a preview's camera switched on over the menu takes the screen.</summary>
    public const int CameraPriority = 5;

    /// <summary>Above a truck's own cameras, so the garages' camera takes the screen during a drive.</summary>
    public const int GameplayCameraPriority = 100;

    /// <summary>Builds the backdrops and their camera.</summary>
    public static (MenuScenarioManager manager, MainMenuOrbitCamera camera) Build()
    {
        var data = Load();
        var (manager, root) = Scenarios("MenuScenarios", Vector3.Zero, data, _ => true, startInDefault: true);
        root.SetActive(true);
        if (manager.defaultScenario is null && manager.cenarios.Count > 0)
            Debug.LogWarning($"Menu backdrops: the default scenario '{data.defaultScenario}' is not among the scenarios; the menu starts with none on");
        var target = manager.defaultScenario is { } first ? manager.cenarios.Find(c => c?.menuScenarioSO == first)?.spawnPoint : null;
        return (manager, OrbitCamera(data.camera, target ?? root.Transform, CameraPriority));
    }

    /// <summary>
    /// The garage and store backdrops of a drive, standing at <paramref name="origin"/> away from the map, all off
    /// until a garage or store switches one on, and their orbit camera (off) round the garage's spawn point,
    /// above the truck's cameras. The manager sleeps until the first garage or store wakes it: the pause scene may
    /// be built while the menu scene's manager still holds the place, which would put a manager awake now to sleep
    /// for good.
    /// </summary>
    public static (MenuScenarioManager manager, MainMenuOrbitCamera camera) BuildForGameplay(Vector3 origin)
    {
        var data = Load();
        var (manager, root) = Scenarios("GameplayMenuScenarios", origin, data, s => s.key is GarageKey or StoreKey, startInDefault: false);
        var target = SpawnPointOf(manager, GarageKey) ?? root.Transform;
        var camera = OrbitCamera(data.camera, target, GameplayCameraPriority);
        camera.GameObject.SetActive(false);
        return (manager, camera);
    }

    private static MenuBackdropData Load()
    {
        var data = Resources.Load<MenuBackdropData>(ResourceName);
        if (data is null) Debug.LogError($"Menu backdrops '{ResourceName}' are missing or unreadable; the menu stands before an empty view");
        return data ?? new MenuBackdropData();
    }

    private static (MenuScenarioManager manager, GameObject root) Scenarios(string name, Vector3 origin, MenuBackdropData data,
        Func<MenuScenarioData, bool> keep, bool startInDefault)
    {
        var root = new GameObject(name);
        // The manager wakes with its scenarios in place.
        root.SetActive(false);
        root.Transform.Position = origin;
        var manager = root.AddComponent<MenuScenarioManager>();
        manager.startInDefault = startInDefault;
        root.AddComponent<IdependentPhysicsScene>();
        root.AddComponent<MenuScenarioGameplayManager>();
        var lit = new Material("Menu backdrop", Color.White);
        var glow = new Material("Menu backdrop glow", Color.White) { Unlit = true };
        foreach (var scenario in data.scenarios.Where(keep))
        {
            var built = Scenario(root.Transform, scenario, lit, glow);
            manager.cenarios.Add(built);
            if (scenario.key == data.defaultScenario && built.menuScenarioSO is { } so) manager.defaultScenario = so;
        }
        return (manager, root);
    }

    /// <summary>The spawn point of the scenario of <paramref name="key"/> among the manager's, awake or not.</summary>
    public static Transform? SpawnPointOf(MenuScenarioManager manager, string key) =>
        manager.cenarios.Find(c => c?.menuScenarioSO?.key == key)?.spawnPoint;

    private static MenuScenarioObject Scenario(Transform parent, MenuScenarioData data, Material lit, Material glow)
    {
        var go = new GameObject($"Scenario {(string.IsNullOrEmpty(data.key) ? data.name : data.key)}");
        go.Transform.SetParent(parent, false);
        var scenario = go.AddComponent<MenuScenarioObject>();
        if (!string.IsNullOrEmpty(data.key)) scenario.menuScenarioSO = new MenuScenarioSO { key = data.key, Name = data.key };
        scenario.staticAmbient = Ambient(go, data.ambient);

        var objects = new List<GameObject> { Ground(go.Transform, data.ground), Scenery(go.Transform, data, lit, glow) };
        objects.AddRange(data.lamps.Where(lamp => lamp.range > 0f).Select((lamp, i) => Lamp(go.Transform, $"Lamp {i + 1}", lamp)));
        var spawn = Child(go.Transform, "Spawn Point");
        spawn.Transform.LocalPosition = new Vector3(data.spawn.x, data.spawn.y, data.spawn.z);
        spawn.Transform.LocalRotation = QuaternionEx.Euler(0f, data.spawn.heading, 0f);
        scenario.spawnPoint = spawn.Transform;
        scenario.displayTruck = data.displayTruck;
        objects.Add(spawn);
        scenario.objects = objects.ToArray();
        scenario.SetEnabled(false);
        return scenario;
    }

    /// <summary>The scenario's fixed lighting: a gradient skybox with a sun disc, the ambient and fog, and its own sun light (off until it is switched on).</summary>
    private static StaticAmbient Ambient(GameObject scenario, MenuAmbientData data)
    {
        var sky = new Material($"{scenario.Name} sky", Colour(data.skyHorizon));
        sky.SetColor(SkyboxProperties.TopColor, Colour(data.skyTop));
        sky.SetColor(SkyboxProperties.HorizonColor, Colour(data.skyHorizon));
        sky.SetColor(SkyboxProperties.GroundColor, Colour(data.skyGround));
        sky.SetColor(SkyboxProperties.SunColor, Colour(data.sunColor));
        sky.SetFloat(SkyboxProperties.SunSize, data.sunSize);

        var sun = Child(scenario.Transform, "Sun");
        sun.Transform.LocalRotation = QuaternionEx.Euler(data.lightPitch, data.lightHeading, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Colour(data.lightColor);
        light.Intensity = data.lightIntensity;
        light.Enabled = false;
        sun.AddComponent<MainLightGameSettings>();

        var ambient = scenario.AddComponent<StaticAmbient>();
        ambient.skyboxMaterial = sky;
        ambient.skyColor = Colour(data.skyColor);
        ambient.equatorColor = Colour(data.equatorColor);
        ambient.groundColor = Colour(data.groundColor);
        ambient.ambientIntensity = data.ambientIntensity;
        ambient.enableFog = data.enableFog;
        ambient.fogColor = Colour(data.fogColor);
        ambient.fogDensity = data.fogDensity;
        ambient.mainLight = light;
        return ambient;
    }

    private static GameObject Ground(Transform parent, MenuGroundData data)
    {
        var go = Child(parent, "Ground");
        go.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(data.size, 2f, data.size);
        return go;
    }

    /// <summary>The ground square and the boxes in one lit mesh (those that cast no shadow in another), the glowing boxes and lamp heads in one unlit mesh.</summary>
    private static GameObject Scenery(Transform parent, MenuScenarioData data, Material lit, Material glow)
    {
        var solid = new MeshBuilder();
        var unshadowed = new MeshBuilder();
        var glowing = new MeshBuilder();
        GroundSlabs(solid, data.ground);
        foreach (var box in data.boxes)
        {
            var sides = Colour(box.color);
            var top = box.top is null ? sides : Colour(box.top);
            var size = new Vector3(box.width, box.height, box.length);
            var target = box.glow ? glowing : box.castShadows ? solid : unshadowed;
            for (int i = 0; i < Math.Max(1, box.count); i++)
            {
                var at = new Vector3(box.x + i * box.stepX, box.y, box.z + i * box.stepZ);
                var rotation = QuaternionEx.Euler(0f, box.heading + i * box.stepHeading, 0f);
                if (box.closed) target.ClosedBox(at, size, rotation, sides, top, sides);
                else target.Box(at, size, rotation, sides, top);
            }
        }
        foreach (var lamp in data.lamps)
            glowing.ClosedBox(new Vector3(lamp.x, lamp.y - 0.15f, lamp.z), new Vector3(0.7f, 0.15f, 0.4f), Quaternion.Identity, Colour(lamp.color), Colour(lamp.color), Colour(lamp.color));

        var go = Child(parent, "Scenery");
        foreach (var mesh in solid.ToMeshes($"{data.key} scenery")) Renderer(go, mesh.Name, mesh, lit, castShadows: true);
        if (!unshadowed.IsEmpty)
            foreach (var mesh in unshadowed.ToMeshes($"{data.key} unshadowed")) Renderer(go, mesh.Name, mesh, lit, castShadows: false);
        if (!glowing.IsEmpty)
            foreach (var mesh in glowing.ToMeshes($"{data.key} glow")) Renderer(go, mesh.Name, mesh, glow, castShadows: false);
        return go;
    }

    private static void GroundSlabs(MeshBuilder m, MenuGroundData ground)
    {
        float half = ground.size / 2f;
        int cells = Math.Clamp((int)MathF.Round(ground.size / Math.Max(0.5f, ground.cell)), 1, MaxGroundCells);
        float step = ground.size / cells;
        var colour = Colour(ground.color);
        for (int i = 0; i < cells; i++)
            for (int k = 0; k < cells; k++)
            {
                float x = -half + i * step, z = -half + k * step;
                var shade = MapPalette.Vary(colour, x + 0.5f, z + 0.5f, ground.variation);
                m.Quad(new Vector3(x, 0f, z), new Vector3(x, 0f, z + step), new Vector3(x + step, 0f, z + step), new Vector3(x + step, 0f, z), shade);
            }
    }

    /// <summary>Slabs a side at most, so a designer's tiny cell cannot swell the ground past one drawn mesh.</summary>
    private const int MaxGroundCells = 100;

    private static void Renderer(GameObject parent, string name, Mesh mesh, Material material, bool castShadows)
    {
        var go = Child(parent.Transform, name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
    }

    private static GameObject Lamp(Transform parent, string name, MenuLampData data)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = new Vector3(data.x, data.y - 0.4f, data.z);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Colour(data.color);
        light.Intensity = data.intensity;
        light.Range = data.range;
        return go;
    }

    /// <summary>The orbit rig round <paramref name="target"/>, fed by the menu's drag input.</summary>
    private static MainMenuOrbitCamera OrbitCamera(MenuCameraData data, Transform target, int priority)
    {
        var go = new GameObject("MainMenuOrbitCamera");
        go.SetActive(false);
        var rig = go.AddComponent<FreeLookCamera>();
        rig.Priority = priority;
        rig.Follow = target;
        rig.LookAt = target;
        rig.Lens.FieldOfView = data.fieldOfView;
        rig.Lens.FarClipPlane = data.farClip;
        rig.Lens.NearClipPlane = 0.3f;
        Orbit(rig, FreeLookCamera.TopRig, data.top, data.screenX);
        Orbit(rig, FreeLookCamera.MiddleRig, data.middle, data.screenX);
        Orbit(rig, FreeLookCamera.BottomRig, data.bottom, data.screenX);
        rig.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.XAxis.MaxSpeed = data.degreesPerPixel;
        rig.YAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.YAxis.MaxSpeed = data.orbitPerPixel;
        var orbit = go.AddComponent<MainMenuOrbitCamera>();
        go.SetActive(true);
        return orbit;
    }

    private static void Orbit(FreeLookCamera rig, int index, MenuOrbitData data, float screenX)
    {
        rig.Orbits[index].Height = data.height;
        rig.Orbits[index].Radius = data.radius;
        var aim = rig.GetRig(index).Aim;
        aim.ScreenX = screenX;
        // The vehicle stays put on the screen while the camera goes round it.
        aim.HorizontalDamping = 0f;
        aim.VerticalDamping = 0f;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The colour of a "#RRGGBB" text; grey, logged, for anything else.</summary>
    private static Color Colour(string? hex)
    {
        if (hex is not null && Color.FromHex(hex) is { } colour) return colour;
        Debug.LogWarning($"Menu backdrops: '{hex}' is not a colour; grey is used");
        return Color.Gray;
    }
}
