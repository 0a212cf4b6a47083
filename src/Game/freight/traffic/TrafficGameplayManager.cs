using Engine.Objects;
using Game.Core;
using Game.Menus;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// Road traffic for single-player play: switches the spawner on when an offline-host game starts (close radius 150,
/// as many cars as the traffic setting allows), freezes the cars while the game is paused and tells the spawner when
/// night falls. Online rooms have no traffic: the spawner stays off.
/// </summary>
public sealed class TrafficGameplayManager : Component
{
    /// <summary>Radius around the camera the traffic lives in, m.</summary>
    public const float CloseRadius = 150f;

    public TrafficSpawner? trafficSpawner;

    /// <summary>Most traffic cars at once: 10 until the setting says otherwise.</summary>
    public int maxVehicles = 10;

    /// <summary>Traffic runs for the current gameplay.</summary>
    public bool started;

    protected override void Awake()
    {
        if (trafficSpawner.IsAlive()) trafficSpawner!.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameplayManager.OnStartGameplay += OnStartGameplay;
        GameplayManager.OnStopGameplay += OnStopGameplay;
        PauseGameManager.OnPauseState += OnPauseState;
        SettingsManager.OnSettingsChanged += ApplySettings;
        ApplySettings(SettingsManager.CurrentSettings);
    }

    protected override void OnDisable()
    {
        GameplayManager.OnStartGameplay -= OnStartGameplay;
        GameplayManager.OnStopGameplay -= OnStopGameplay;
        PauseGameManager.OnPauseState -= OnPauseState;
        SettingsManager.OnSettingsChanged -= ApplySettings;
    }

    protected override void Start()
    {
        // A game that started before this scene's traffic woke still gets its traffic.
        if (!started && GameplayManager.IsStartedGameplay) OnStartGameplay();
        ApplySettings(SettingsManager.CurrentSettings);
    }

    protected override void Update()
    {
        if (!trafficSpawner.IsAlive() || TimeOfDay.Instance?.sky is not { } sky) return;
        if (sky.IsNight == trafficSpawner!.isNight) return;
        trafficSpawner.isNight = sky.IsNight;
        trafficSpawner.CheckNight();
    }

    private void OnStartGameplay()
    {
        if (!GameplayManager.IsOfflineHostGameplay || !trafficSpawner.IsAlive()) return;
        trafficSpawner!.autoCloseRadius = false;
        trafficSpawner.closeRadius = CloseRadius;
        trafficSpawner.GameObject.SetActive(true);
        trafficSpawner.ForceMaxActiveVehicles(maxVehicles);
        started = true;
        ApplySettings(SettingsManager.CurrentSettings);
        OnPauseState(PauseGameManager.IsPaused);
    }

    private void OnStopGameplay() => started = false;

    private void ApplySettings(GameSettings? settings)
    {
        if (settings is null || !started || !trafficSpawner.IsAlive()) return;
        maxVehicles = (int)settings.trafficDensity;
        trafficSpawner!.ForceMaxActiveVehicles(maxVehicles);
    }

    private void OnPauseState(bool paused)
    {
        if (!trafficSpawner.IsAlive()) return;
        trafficSpawner!.followType = paused ? TrafficFollowType.Off : TrafficFollowType.FollowCamera;
        trafficSpawner.SetFrozen(paused);
    }
}
