using Engine.Assets;

namespace Game.Content;

/// <summary>
/// The menu scene's backdrops as the designers write them (assets/menus/MenuScenarios.json): the menu camera's
/// orbits and the keyed scenarios, each with its lighting, its vehicle's spot and its scenery. World metres, y up,
/// headings in degrees from +z towards +x, colours as "#RRGGBB". A part written as null reads as its defaults and a
/// null entry of a list is left out, so a slip in the file costs that part alone.
/// </summary>
public sealed class MenuBackdropData : ISerializationCallbackReceiver
{
    public string defaultScenario = "";
    public MenuCameraData camera = new();
    public List<MenuScenarioData> scenarios = new();

    /// <summary>Nothing to copy: the stored members are the run-time state.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Null parts become their defaults and null list entries are dropped.</summary>

    public void OnAfterDeserialize()
    {
        camera ??= new MenuCameraData();
        camera.top ??= new MenuOrbitData();
        camera.middle ??= new MenuOrbitData();
        camera.bottom ??= new MenuOrbitData();
        scenarios = scenarios?.OfType<MenuScenarioData>().ToList() ?? new();
        foreach (var scenario in scenarios)
        {
            scenario.ambient ??= new MenuAmbientData();
            scenario.spawn ??= new MenuSpawnData();
            scenario.ground ??= new MenuGroundData();
            scenario.boxes = scenario.boxes?.OfType<MenuBoxData>().ToList() ?? new();
            scenario.lamps = scenario.lamps?.OfType<MenuLampData>().ToList() ?? new();
        }
    }
}

/// <summary>The menu's orbit rig: lens, the three orbits round the vehicle and how far a pixel of drag turns it.</summary>
public sealed class MenuCameraData
{
    public float fieldOfView = 40f;
    public float farClip = 300f;

    /// <summary>Where the vehicle sits across the screen, 0 left to 1 right (clear of the menu's column).</summary>
    public float screenX = 0.5f;

    public MenuOrbitData top = new() { height = 7f, radius = 8f };
    public MenuOrbitData middle = new() { height = 2.5f, radius = 12f };
    public MenuOrbitData bottom = new() { height = 0.6f, radius = 10f };

    /// <summary>Degrees round the vehicle per pixel of horizontal drag.</summary>
    public float degreesPerPixel = 0.3f;

    /// <summary>Share of the way from the bottom orbit to the top per pixel of vertical drag.</summary>
    public float orbitPerPixel = 0.004f;
}

public sealed class MenuOrbitData
{
    public float height;
    public float radius;
}

public sealed class MenuScenarioData
{
    /// <summary>The key callers switch the scenario by; a scenario without one is built but can never be switched on.</summary>
    public string? key;
    public string name = "";
    public MenuAmbientData ambient = new();
    public MenuSpawnData spawn = new();

    /// <summary>The main menu's backdrop truck (the menu's truck garage display copy) stands on this scenario's spawn point.</summary>
    public bool displayTruck;

    public MenuGroundData ground = new();
    public List<MenuBoxData> boxes = new();
    public List<MenuLampData> lamps = new();
}

/// <summary>The scenario's fixed lighting: sky gradient and sun disc, three-colour ambient, fog and its own sun light.</summary>
public sealed class MenuAmbientData
{
    public string skyTop = "#3060A0";
    public string skyHorizon = "#A0B8D0";
    public string skyGround = "#505048";
    public string sunColor = "#FFF0D0";
    public float sunSize;
    public string skyColor = "#808080";
    public string equatorColor = "#808080";
    public string groundColor = "#808080";
    public float ambientIntensity = 1f;
    public bool enableFog = true;
    public string fogColor = "#808080";
    public float fogDensity = 0.003f;
    public string lightColor = "#FFFFFF";
    public float lightIntensity = 1f;

    /// <summary>The light's elevation above the horizon, degrees.</summary>
    public float lightPitch = 45f;

    /// <summary>The heading the light shines towards, degrees.</summary>
    public float lightHeading;
}

public sealed class MenuSpawnData
{
    public float x;
    public float y;
    public float z;
    public float heading;
}

/// <summary>
/// A flat ground square round the origin, solid so a vehicle can stand on it, laid in slabs of <see cref="cell"/>
/// metres, each a shade of its own (and fine enough for the lamps' light to pool on it).
/// </summary>
public sealed class MenuGroundData
{
    public float size = 200f;
    public float cell = 6f;
    public string color = "#505050";

    /// <summary>How much a slab's shade may stray from <see cref="color"/>, as a share of it.</summary>
    public float variation = 0.05f;
}

/// <summary>
/// A box standing on its base centre, turned by its heading; with <see cref="count"/> above 1 a row of them, each
/// <see cref="stepX"/>, <see cref="stepZ"/> from the one before and turned <see cref="stepHeading"/> further. A
/// glowing box is drawn unlit (lamps, lit windows); a closed one has a bottom face too (ceilings, seen from below).
/// A box that casts no shadow lets the sun in under it (a hall's ceiling).
/// </summary>
public sealed class MenuBoxData
{
    public string name = "";
    public float x;
    public float y;
    public float z;
    public float width = 1f;
    public float height = 1f;
    public float length = 1f;
    public float heading;
    public string color = "#808080";
    public string? top;
    public bool glow;
    public bool closed;
    public bool castShadows = true;
    public int count = 1;
    public float stepX;
    public float stepZ;
    public float stepHeading;
}

/// <summary>A lamp's glowing head; with a <see cref="range"/> above 0 also a point light that far (each one is dear to draw).</summary>
public sealed class MenuLampData
{
    public float x;
    public float y;
    public float z;
    public string color = "#FFD8A0";
    public float intensity = 1f;
    public float range;
}
