/*
 * Mixes an idle, a main and an exhaust source from engine speed and load. SetUpSources makes and
 * plays them, called from Start or OnEnable when the sound starts by itself, or from
 * StartEngineSound when another component decides. Update smooths the inputs, works out the two
 * crossfade factors and drives each layer that has its curves. StopEngineSound either stops the
 * sources or destroys them, and a later start works after both.
 */
using Engine.Audio;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Kits.EngineSound;

namespace Game.Vehicles.Sounds;

/// <summary>
/// An engine heard as an idle clip and a main clip that crossfade over a band of engine speed, plus an exhaust clip
/// whose volume follows both load and engine speed. Inputs: <see cref="rpmPercent"/> and <see cref="engineLoad"/>.
/// </summary>
public sealed class SimpleEngineSound : Component
{
    public bool TestMode;
    public bool autoStart = true;
    public bool destroyAudioSourcesOnDisable;
    public AudioMixerGroup? audioMixerGroup;
    public float minDistance = 5f;
    public float maxDistance = 500f;
    public float dopplerLevel;
    public AudioClip? idleClip, singleClip, exhaustClip;
    public float rpmPercent, engineLoad;
    public float smoothness = 10f;
    public float exhaustSmoothness = 15f;
    public float masterVolume = 1f;
    public float masterPitch = 1f;
    public float loadPitchInfluence = 0.15f;
    public float loadVolumeInfluence = 0.2f;
    public float idleVolume = 0.8f;
    public Curve? idlePitchCurve = Curve.Smooth((0f, 0.8f), (1f, 1.2f));
    public Curve? idleVolumeCurve = Curve.Smooth((0f, 0.5f), (1f, 1f));
    public Curve? singlePitchCurve = Curve.Smooth((0f, 0.5f), (1f, 2f));
    public Curve? singleVolumeCurve = Curve.Smooth((0f, 0.8f), (1f, 1f));
    public float exhaustVolume = 1f;
    public Curve? exhaustRpmPitchCurve = Curve.Smooth((0f, 0.5f), (1f, 2f));
    public Curve? exhaustVolumeCurve = Curve.Smooth((0f, 0.2f), (1f, 1f));
    public Curve? exhaustVolumeByRpmCurve = Curve.Smooth((0f, 0.2f), (1f, 1f));
    /// <summary>
    /// Both bands are in the units of smoothedRpm. With equal bounds for the two, the fades add up
    /// to 1 throughout the band.
    /// </summary>
    public float idleFadeOutStart = 0.1f, idleFadeOutEnd = 0.3f;
    public float engineFadeInStart = 0.1f, engineFadeInEnd = 0.3f;
    public AudioSource? sourceIdle, sourceEngineMain, sourceExhaust;
    public float smoothedRpm, smoothedLoad, smoothedExhaustLoad;
    public bool started;

    /// <summary>
    /// One flag for the clip layers and one for the curves, so each kind of gap is logged once, for
    /// the first layer that meets it.
    /// </summary>
    private bool warned;
    private bool warnedCurve;

    protected override void Start()
    {
        if (TestMode || autoStart) SetUpSources();
    }

    protected override void OnEnable()
    {
        // With autoStart, an enable before the first set-up is left to Start. Without autoStart or
        // TestMode, enabling again plays nothing until StartEngineSound is called.
        if (TestMode || (autoStart && started)) SetUpSources();
    }

    protected override void OnDisable()
    {
        if (destroyAudioSourcesOnDisable) DestroySources();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Moves by a share of the gap, at most all of it, so a long frame can't overshoot. The
        // exhaust load has its own, by default faster, rate.
        smoothedRpm += (rpmPercent - smoothedRpm) * Mathf.Clamp01(dt * smoothness);
        smoothedLoad += (engineLoad - smoothedLoad) * Mathf.Clamp01(dt * smoothness);
        smoothedExhaustLoad += (engineLoad - smoothedExhaustLoad) * Mathf.Clamp01(dt * exhaustSmoothness);
        // At a speed of 0.2 with the default bands both fades are 0.5; at 0.15 idle has 0.75 and
        // main 0.25. A band whose start is not below its end gives a factor of 1, which also
        // avoids dividing by zero.
        float idleFade = idleFadeOutStart < idleFadeOutEnd ? 1f - Mathf.Clamp01((smoothedRpm - idleFadeOutStart) / (idleFadeOutEnd - idleFadeOutStart)) : 1f;
        float mainFade = engineFadeInStart < engineFadeInEnd ? Mathf.Clamp01((smoothedRpm - engineFadeInStart) / (engineFadeInEnd - engineFadeInStart)) : 1f;
        float loadPitch = smoothedLoad * loadPitchInfluence;
        float loadVolume = smoothedLoad * loadVolumeInfluence * masterVolume;
        // The fade multiplies the load's share too, so load can't bring back a faded-out layer.
        // idleVolume scales only the curve's part: at speed 0 and full load the defaults give 0.2
        // + 0.5 * 0.8 = 0.6.
        if (LayeredSoundSources.HasCurves(this, sourceIdle, "idle", ref warnedCurve, idlePitchCurve, idleVolumeCurve))
            LayeredSoundSources.Drive(sourceIdle, loadPitch + idlePitchCurve!.Evaluate(smoothedRpm) * masterPitch,
                idleFade * (loadVolume + masterVolume * idleVolumeCurve!.Evaluate(smoothedRpm) * idleVolume));
        if (LayeredSoundSources.HasCurves(this, sourceEngineMain, "main", ref warnedCurve, singlePitchCurve, singleVolumeCurve))
            LayeredSoundSources.Drive(sourceEngineMain, loadPitch + singlePitchCurve!.Evaluate(smoothedRpm) * masterPitch,
                mainFade * (loadVolume + singleVolumeCurve!.Evaluate(smoothedRpm) * masterVolume));
        // Load and speed multiply here, so the exhaust is loud only when both are high: the
        // defaults give 0.2 * 0.2 = 0.04 with both at 0 and 1 with both at 1.
        if (LayeredSoundSources.HasCurves(this, sourceExhaust, "exhaust", ref warnedCurve, exhaustRpmPitchCurve, exhaustVolumeCurve, exhaustVolumeByRpmCurve))
            LayeredSoundSources.Drive(sourceExhaust, exhaustRpmPitchCurve!.Evaluate(smoothedRpm) * masterPitch + loadPitch,
                masterVolume * exhaustVolumeCurve!.Evaluate(smoothedExhaustLoad) * exhaustVolumeByRpmCurve!.Evaluate(smoothedRpm) * exhaustVolume);
    }

    /// <summary>Sets the sources up and plays them.</summary>
    public void StartEngineSound() => SetUpSources();

    /// <summary>Destroys the sources when <see cref="destroyAudioSourcesOnDisable"/>, else stops them.</summary>
    public void StopEngineSound()
    {
        if (destroyAudioSourcesOnDisable)
        {
            DestroySources();
            return;
        }
        // The stopped sources are kept, and the next set-up reuses and replays them.
        sourceIdle?.Stop();
        sourceEngineMain?.Stop();
        sourceExhaust?.Stop();
    }

    private void SetUpSources()
    {
        // SetUp leaves a source with a clip playing at volume 0, so it stays silent until Update
        // drives it. A missing exhaust clip skips its layer without a warning, unlike the other
        // two.
        sourceIdle = Configure(LayeredSoundSources.SetUp(this, sourceIdle, idleClip, "idle", ref warned));
        sourceEngineMain = Configure(LayeredSoundSources.SetUp(this, sourceEngineMain, singleClip, "main", ref warned));
        if (exhaustClip is not null) sourceExhaust = Configure(LayeredSoundSources.SetUp(this, sourceExhaust, exhaustClip, "exhaust", ref warned));
        started = true;
    }

    private AudioSource? Configure(AudioSource? source)
    {
        // Null where no sources are made, as in a batch run. The distances, doppler level and
        // mixer group are copied only here, so changing those fields later takes effect at the
        // next set-up.
        if (source is null) return null;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.DopplerLevel = dopplerLevel;
        source.OutputAudioMixerGroup = audioMixerGroup;
        return source;
    }

    private void DestroySources()
    {
        foreach (var s in new[] { sourceIdle, sourceEngineMain, sourceExhaust })
            if (s is not null) Destroy(s);
        // Dropping the references makes the next set-up add new sources, and Update drives nothing
        // until then.
        sourceIdle = sourceEngineMain = sourceExhaust = null;
    }
}
