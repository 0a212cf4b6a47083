using Engine.Objects;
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

    internal static void ResetForTests() => instance = null;
}
