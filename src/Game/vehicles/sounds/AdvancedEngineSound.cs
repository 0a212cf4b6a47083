/*
 * Turns two raw inputs, engine speed and load, into the pitch and volume of up to four looping
 * sources. Start makes the sources through LayeredSoundSources, and OnEnable does so again on
 * later enables. Update first smooths the inputs, then Layer evaluates each layer's curves and
 * hands the results to Drive, which skips a source that is null, destroyed or without a clip. In a
 * batch run or on a dedicated server the set-up returns null, so the same Update runs without
 * sound.
 */
using Engine.Audio;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Kits.EngineSound;

namespace Game.Vehicles.Sounds;

/// <summary>
/// An engine heard as one clip or as three layered clips (idle, mid, high) plus an exhaust clip, each with a volume
/// and a pitch curve over the smoothed engine speed. Whoever uses it feeds <see cref="rpmPercent"/> and
/// <see cref="engineLoad"/> every frame.
/// </summary>
public sealed class AdvancedEngineSound : Component
{
    public EngineSoundMode soundMode = EngineSoundMode.ThreeClips;
    public bool destroyAudioSourcesOnDisable;
    public AudioClip? singleClip, idleClip, midClip, highClip, exhaustClip;
    public AudioSource? source1, source2, source3, sourceExhaust;
    public float rpmPercent, engineLoad, throttle;
    public float smoothness = 10f;
    public float exhaustSmoothness = 15f;
    public float masterVolume = 1f;
    public float masterPitch = 1f;
    public float loadPitchInfluence = 0.15f;
    public float loadVolumeInfluence = 0.2f;
    /// <summary>
    /// The three volume curves overlap so that one layer hands over to the next: idle reaches 0 at
    /// 0.4 while mid rises from 0.2 to its peak at 0.5, and high enters at 0.6 before mid is gone
    /// at 0.8.
    /// </summary>
    public Curve? idleVolumeCurve = Curve.Smooth((0f, 1f), (0.4f, 0f));
    public Curve? midVolumeCurve = Curve.Smooth((0.2f, 0f), (0.5f, 1f), (0.8f, 0f));
    public Curve? highVolumeCurve = Curve.Smooth((0.6f, 0f), (1f, 1f));
    public Curve? singleVolumeCurve = Curve.Smooth((0f, 0.8f), (1f, 1f));
    public Curve? singlePitchCurve = Curve.Smooth((0f, 0.5f), (1f, 2f));
    public Curve? idlePitchCurve = Curve.Smooth((0f, 0.8f), (1f, 1.2f));
    public Curve? midPitchCurve = Curve.Smooth((0f, 0.5f), (1f, 1.5f));
    public Curve? highPitchCurve = Curve.Smooth((0f, 0.5f), (1f, 1.8f));
    public Curve? exhaustRpmPitchCurve = Curve.Smooth((0f, 0.5f), (1f, 2f));
    public Curve? exhaustVolumeCurve = Curve.Smooth((0f, 0.2f), (1f, 1f));
    public float smoothedRpm, smoothedLoad, smoothedExhaustLoad;
    public bool started;

    /// <summary>
    /// Shared by the clip layers, so only the first missing clip is logged; warnedCurve does the
    /// same for curves.
    /// </summary>
    private bool warned;
    private bool warnedCurve;

    protected override void Start()
    {
        SetUpSources();
        started = true;
    }

    protected override void OnEnable()
    {
        // Does nothing until Start has made the first set-up, so only later enables rebuild or
        // replay the sources.
        if (started) SetUpSources();
    }

    protected override void OnDisable()
    {
        if (!destroyAudioSourcesOnDisable) return;
        foreach (var s in new[] { source1, source2, source3, sourceExhaust })
            if (s is not null) Destroy(s);
        // Cleared so that the next set-up adds new sources.
        source1 = source2 = source3 = sourceExhaust = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Closes a share of the remaining gap each frame: at smoothness 10 and 0.02 s that is 20%.
        // The clamp makes a frame of 0.1 s or longer land on the target instead of overshooting.
        smoothedRpm += (rpmPercent - smoothedRpm) * Mathf.Clamp01(dt * smoothness);
        smoothedLoad += (engineLoad - smoothedLoad) * Mathf.Clamp01(dt * smoothness);
        smoothedExhaustLoad += (engineLoad - smoothedExhaustLoad) * Mathf.Clamp01(dt * exhaustSmoothness);
        float loadPitch = smoothedLoad * loadPitchInfluence;
        float loadVolume = smoothedLoad * loadVolumeInfluence * masterVolume;
        if (soundMode == EngineSoundMode.ThreeClips)
        {
            Layer(source1, idlePitchCurve, idleVolumeCurve, loadPitch, loadVolume);
            Layer(source2, midPitchCurve, midVolumeCurve, loadPitch, loadVolume);
            Layer(source3, highPitchCurve, highVolumeCurve, loadPitch, loadVolume);
        }
        else Layer(source1, singlePitchCurve, singleVolumeCurve, loadPitch, loadVolume);
        if (LayeredSoundSources.HasCurves(this, sourceExhaust, "exhaust", ref warnedCurve, exhaustRpmPitchCurve, exhaustVolumeCurve))
            LayeredSoundSources.Drive(sourceExhaust,
                exhaustRpmPitchCurve!.Evaluate(smoothedRpm) * masterPitch + smoothedLoad * loadPitchInfluence,
                exhaustVolumeCurve!.Evaluate(smoothedExhaustLoad) * masterVolume);
    }

    private void Layer(AudioSource? source, Curve? pitch, Curve? volume, float loadPitch, float loadVolume)
    {
        if (!LayeredSoundSources.HasCurves(this, source, "engine", ref warnedCurve, pitch, volume)) return;
        // Load is added after the curve, so at full load a layer whose volume curve gives 0 still
        // gets 0.2 with the defaults. The master pitch scales the curve's part only.
        LayeredSoundSources.Drive(source, loadPitch + pitch!.Evaluate(smoothedRpm) * masterPitch, loadVolume + volume!.Evaluate(smoothedRpm) * masterVolume);
    }

    private void SetUpSources()
    {
        bool three = soundMode == EngineSoundMode.ThreeClips;
        source1 = LayeredSoundSources.SetUp(this, source1, three ? idleClip : singleClip, three ? "idle" : "single", ref warned);
        if (three)
        {
            source2 = LayeredSoundSources.SetUp(this, source2, midClip, "mid", ref warned);
            source3 = LayeredSoundSources.SetUp(this, source3, highClip, "high", ref warned);
        }
        if (exhaustClip is null) return;
        sourceExhaust = LayeredSoundSources.SetUp(this, sourceExhaust, exhaustClip, "exhaust", ref warned);
        // Needs source1 set up first, since the exhaust takes over its mixer group.
        if (sourceExhaust is not null) sourceExhaust.OutputAudioMixerGroup = source1?.OutputAudioMixerGroup;
    }
}
