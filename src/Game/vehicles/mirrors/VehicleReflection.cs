using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Game.Menus;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Mirrors;

/// <summary>
/// The truck's reflection probe, which gives its paint the surroundings: captured once every
/// <see cref="updateInterval"/> seconds while the quality level allows real-time probes, off otherwise. Another
/// player's copy never captures; neither do the dedicated server and batch runs.
/// </summary>
public sealed class VehicleReflection : Component, ISettingsListener
{
    /// <summary>How far the probe sees, m.</summary>
    public const float FarClip = 50f;

    public VehicleController? vc;
    public ReflectionProbe? probe;
    public float updateInterval = 1f;
    public float timer;
    public bool realtimeReflectionProbes;

    protected override void Awake() => vc = GetComponentInParent<VehicleController>();

    protected override void OnEnable() => SettingsListeners.RegisterListener(this);

    protected override void OnDisable() => SettingsListeners.UnregisterListener(this);

    protected override void Start()
    {
        probe ??= GetComponent<ReflectionProbe>();
        if (probe is not null) probe.FarClip = FarClip;
        if (SettingsManager.CurrentSettings is not null) realtimeReflectionProbes = QualitySettings.RealtimeReflectionProbes;
    }

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is not null) realtimeReflectionProbes = QualitySettings.RealtimeReflectionProbes;
    }

    protected override void Update()
    {
        if (!probe.IsAlive()) return;
        if (!realtimeReflectionProbes || (vc.IsAlive() && vc.IsMultiplayerRemote) || !VehicleMirrorRender.Draws)
        {
            if (probe.Enabled) probe.Enabled = false;
            return;
        }
        if (!probe.Enabled) probe.Enabled = true;
        timer += Time.DeltaTime;
        if (timer < updateInterval) return;
        if (probe.IsActiveAndEnabled) probe.RenderProbe();
        timer = 0f;
    }
}
