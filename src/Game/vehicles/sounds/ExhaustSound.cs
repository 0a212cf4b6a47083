using Engine.Audio;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Kits.EngineSound;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Sounds;

/// <summary>
/// The exhaust's bark, from the audio source of its object at the stack: silent with the engine stopped or below
/// 400 rpm; otherwise pitch and volume follow the smoothed engine load (halved off throttle), with engine speed
/// adding to the pitch. Without a source (a batch run) it does nothing; a missing clip or curve is warned about
/// once and stays silent.
/// </summary>
public sealed class ExhaustSound : Component
{
    private const float MinHeardRpm = 400f;
    private const float OffThrottleInput = 0.1f;
    private const float LoadPerSecond = 2f;
    private const float NearDistance = 20f;

    public AudioSource? exhaustSource;
    public VehicleController? vehicle;
    public Curve? pitchCurve = Curve.Straight((0f, 0.7f), (1f, 2f));
    public Curve? volumeCurve = Curve.Straight((0f, 0.2f), (1f, 1f));
    public float maxDistance = 70f;
    public float rpmInfluence = 0.3f;
    public float minRPM;
    public float load;

    private bool warned;

    protected override void Awake()
    {
        exhaustSource = GetComponent<AudioSource>();
        vehicle = GetComponentInParent<VehicleController>();
        if (exhaustSource is not { } source) return;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = NearDistance;
        source.MaxDistance = maxDistance;
        source.PlayOnAwake = false;
        source.Volume = 0f;
        source.Play();
    }

    protected override void Update()
    {
        if (exhaustSource is not { } source || vehicle is not { } vc) return;
        var engine = vc.Powertrain.Engine;
        if (!engine.IsRunning || engine.Rpm < MinHeardRpm)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        if (pitchCurve is null || volumeCurve is null || source.Clip is null)
        {
            if (!warned) Debug.LogWarning($"Exhaust sound of '{vc.Name}' has no {(source.Clip is null ? "clip" : "curve")}; it stays silent");
            warned = true;
            return;
        }
        float target = Mathf.Clamp01(engine.Load);
        if (vc.Input.Vertical < OffThrottleInput) target *= 0.5f;
        load = Mathf.MoveTowards(load, target, LoadPerSecond * Time.DeltaTime);
        float limiter = engine.RevLimiterRpm;
        float rpmShare = minRPM == limiter ? 0f : Mathf.Clamp01((engine.Rpm - minRPM) / (limiter - minRPM));
        source.Pitch = pitchCurve.Evaluate(load) + rpmInfluence * rpmShare;
        source.Volume = volumeCurve.Evaluate(load);
        if (!source.IsPlaying) source.Play();
    }
}
