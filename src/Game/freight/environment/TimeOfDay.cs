using Engine.Objects;
using Engine.Rendering;
using Game.Menus;
using Kits.Sky;

namespace Game.Freight;

/// <summary>
/// One sky instance of the game, on the sky template beside the sky package's parts. When it starts it offers
/// itself to <see cref="TimeOfDayNetwork"/>, which binds it as this client's sky (<see cref="Instance"/>) or, on
/// a host, switches it off in favour of the server's own. The rest of the game reads the hour and the day and
/// night flags of <see cref="Instance"/> and leaves the sky alone while none is bound.
/// </summary>
public sealed class TimeOfDay : Component
{
    private static TimeOfDay? instance;

    public SkyDome? sky;
    public SkyWeather? weather;
    public SkyClock? time;
    public SkyComponents? components;

    /// <summary>The sky instance bound on this client; null until one is bound, always on a dedicated server, and once it is destroyed.</summary>
    public static TimeOfDay? Instance
    {
        get => instance.IsAlive() ? instance : null;
        internal set => instance = value;
    }

    protected override void Awake()
    {
        sky = GetComponent<SkyDome>();
        weather = GetComponent<SkyWeather>();
        time = GetComponent<SkyClock>();
        components = GetComponent<SkyComponents>();
    }

    protected override void Start()
    {
        if (TimeOfDayNetwork.Instance is { } network) network.SetupClientTimeOfDay(this);
    }

    /// <summary>
    /// Keeps the sky on exactly while the in-gameplay menu's fixed lighting is off: the sky and its light source
    /// switch together, and a sky switched back on takes the ambient light from the skybox again.
    /// </summary>
    public void UpdateState()
    {
        if (GameplayMenuController.Instance is not { staticAmbient: { } ambient } || sky is null) return;
        bool wanted = !ambient.IsActive;
        if (sky.Enabled == wanted) return;
        sky.Enabled = wanted;
        if (components?.LightSource is { } light) light.Enabled = sky.Enabled;
        if (sky.Enabled) RenderSettings.AmbientMode = AmbientMode.Skybox;
    }

    internal static void ResetForTests() => instance = null;
}
