using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Kits.Sky;
using Game.Multiplayer;
using Net;
using Net.Objects;
using Net.Sync;
using Net.Timing;

namespace Game.Freight;

/// <summary>
/// The room's shared clock and weather. The server (a dedicated one or a host) runs a sky instance of its own
/// under this object and publishes its hour every <see cref="tickInterval"/> network ticks and each weather
/// value when it changes; a pure client copies them into its bound sky, whose own clock it stops; a host keeps
/// the server's sky as its only one. One live copy per process: a second one switches its object off. Within one
/// run the clock goes on: a server that starts again (offline play after a return to the main menu) takes up the
/// hour its last sky had.
/// </summary>
public sealed class TimeOfDayNetwork : NetworkBehaviour
{
    public const int DefaultTickInterval = 30;

    private static TimeOfDayNetwork? instance;

    /// <summary>The hour of this run's last server sky, kept when it publishes and when its server stops; null before the first.</summary>
    private static float? runHour;

    /// <summary>Ticks between two publications; 1 or less publishes on every tick.</summary>
    public int tickInterval = DefaultTickInterval;

    /// <summary>The sky template the server instantiates.</summary>
    public Template? timeOfDayTemplate;

    /// <summary>The published hour, 0 to 24.</summary>
    public readonly SyncVar<float> currentTime;
    public readonly SyncVar<RainType> rainStateSync;
    public readonly SyncVar<CloudType> cloudStateSync;
    public readonly SyncVar<AtmosphereType> atmosphereStateSync;

    public TimeOfDay? serverTimeOfDay;
    public TimeOfDay? clientTimeOfDay;

    private int _tickCounter;
    private bool isClient;
    private bool isServer;
    private TimeManager? tickSource;

    // The weather values' wire format must be known before the first copy reads or writes them.
    static TimeOfDayNetwork() => NetRecordWriters.InitializeOnce();

    public TimeOfDayNetwork()
    {
        currentTime = new SyncVar<float>(this);
        rainStateSync = new SyncVar<RainType>(this, RainType.None);
        cloudStateSync = new SyncVar<CloudType>(this, CloudType.None);
        atmosphereStateSync = new SyncVar<AtmosphereType>(this, AtmosphereType.Clear);
    }

    /// <summary>The one live copy in this process, or null.</summary>
    public static TimeOfDayNetwork? Instance => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.SetActive(false);
            return;
        }
        instance = this;
        currentTime.OnChange += CurrentTime_OnChange;
        rainStateSync.OnChange += Rain_OnChange;
        cloudStateSync.OnChange += Clouds_OnChange;
        atmosphereStateSync.OnChange += Atmosphere_OnChange;
    }

    public override void OnStartNetwork()
    {
        _tickCounter = 0;
        tickSource = TimeManager;
        if (tickSource is not null) tickSource.OnPostTick += TimeManager_OnPostTick;
    }

    public override void OnStopNetwork()
    {
        if (tickSource is not null) tickSource.OnPostTick -= TimeManager_OnPostTick;
        tickSource = null;
    }

    public override void OnStartServer()
    {
        isServer = true;
        if (timeOfDayTemplate is null)
        {
            Debug.LogError("[TimeOfDayNetwork] No sky template is set; the room has no clock or weather to publish");
            return;
        }
        serverTimeOfDay = Instantiate(timeOfDayTemplate, Transform).GetComponent<TimeOfDay>();
        if (runHour is float hour && serverTimeOfDay?.sky is { } sky) sky.Hour = hour;
    }

    public override void OnStopServer() => RememberRunHour();

    public override void OnStartClient()
    {
        isClient = true;
        if (IsServerInitialized && serverTimeOfDay.IsAlive()) SetupClientTimeOfDay(serverTimeOfDay);
        // A windowed pure client whose scenes bring no sky of their own (a dedicated room's player) draws one of its
        // own, driven by the room's clock; it binds itself when it starts. Headless clients draw nothing.
        else if (!IsServerInitialized && !TimeOfDay.Instance.IsAlive() && timeOfDayTemplate is not null && !Application.IsBatchMode)
            Instantiate(timeOfDayTemplate, Transform);
        PauseGameManager.OnPauseState += PauseGameManager_OnPauseState;
    }

    public override void OnStopClient() => PauseGameManager.OnPauseState -= PauseGameManager_OnPauseState;

    /// <summary>
    /// Binds <paramref name="timeOfDay"/> as this client's sky. Nothing before the client side starts (so never on
    /// a dedicated server); on a host any sky but the server's own is switched off instead.
    /// </summary>
    public void SetupClientTimeOfDay(TimeOfDay timeOfDay)
    {
        if (!isClient) return;
        if (isServer && timeOfDay != serverTimeOfDay)
        {
            timeOfDay.GameObject.SetActive(false);
            return;
        }
        clientTimeOfDay = timeOfDay;
        TimeOfDay.Instance = timeOfDay;
        // A pure client's hour moves only when the server's arrives.
        if (!isServer && timeOfDay.time is { } clock) clock.ProgressTime = false;
        SetupCamera();
        UpdateLocalTimeOfDay();
        PauseGameManager_OnPauseState(PauseGameManager.IsPaused);
    }

    /// <summary>Publishes the server sky's hour (kept within 0..24) and each weather value that changed. Server only.</summary>
    public void SyncServerTimeOfDay()
    {
        if (!IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        if (!serverTimeOfDay.IsAlive()) return;
        if (serverTimeOfDay.sky is { } sky) currentTime.Value = ClampHour(sky.Hour);
        RememberRunHour();
        if (serverTimeOfDay.weather is not { } weather) return;
        if (rainStateSync.Value != weather.Rain) rainStateSync.Value = weather.Rain;
        if (cloudStateSync.Value != weather.Clouds) cloudStateSync.Value = weather.Clouds;
        if (atmosphereStateSync.Value != weather.Atmosphere) atmosphereStateSync.Value = weather.Atmosphere;
    }

    /// <summary>Copies the published values into the bound sky of a pure client, or binds a sky that started before this object came.</summary>
    public void UpdateLocalTimeOfDay()
    {
        if (isServer) return;
        if (clientTimeOfDay.IsAlive())
        {
            if (clientTimeOfDay.weather is { } weather)
            {
                weather.Atmosphere = atmosphereStateSync.Value;
                weather.Clouds = cloudStateSync.Value;
                weather.Rain = rainStateSync.Value;
            }
            if (clientTimeOfDay.sky is { } sky) sky.Hour = ClampHour(currentTime.Value);
        }
        else if (TimeOfDay.Instance is { } bound)
        {
            SetupClientTimeOfDay(bound);
        }
    }

    /// <summary>Lets the main camera's sky camera render the bound sky.</summary>
    public void SetupCamera()
    {
        if (!isClient || Camera.Main is not { } camera || camera.GetComponent<SkyCamera>() is not { } skyCamera) return;
        if (clientTimeOfDay.IsAlive() && clientTimeOfDay.sky is { } sky) skyCamera.Dome = sky;
    }

    /// <summary>Hides the bound sky while the game is paused and shows it again afterwards.</summary>
    public void PauseGameManager_OnPauseState(bool paused)
    {
        if (clientTimeOfDay.IsAlive()) clientTimeOfDay.GameObject.SetActive(!paused);
    }

    /// <summary>An hour within 0..24; one that is not a number reads as 0.</summary>
    public static float ClampHour(float hour) => float.IsNaN(hour) ? 0f : Math.Clamp(hour, 0f, SunPath.HoursPerDay);

    internal static void ResetForTests()
    {
        instance = null;
        runHour = null;
    }

    private void RememberRunHour()
    {
        if (serverTimeOfDay.IsAlive() && serverTimeOfDay!.sky is { } sky) runHour = ClampHour(sky.Hour);
    }

    private void TimeManager_OnPostTick()
    {
        if (tickInterval > 1)
        {
            _tickCounter++;
            if (_tickCounter < tickInterval) return;
            _tickCounter = 0;
        }
        if (IsServerStarted) SyncServerTimeOfDay();
    }

    private void CurrentTime_OnChange(float previous, float next, bool asServer) => UpdateLocalTimeOfDay();

    private void Rain_OnChange(RainType previous, RainType next, bool asServer) => UpdateLocalTimeOfDay();

    private void Clouds_OnChange(CloudType previous, CloudType next, bool asServer) => UpdateLocalTimeOfDay();

    private void Atmosphere_OnChange(AtmosphereType previous, AtmosphereType next, bool asServer) => UpdateLocalTimeOfDay();
}
