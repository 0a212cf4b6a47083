using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;

namespace Kits.EngineSound;

/// <summary>
/// One engine heard from its object: fed every frame with the engine's speed, load and pedal, it mixes the loops of
/// its <see cref="Bank"/>: the two layers around the engine speed crossfade, each pitched by engine speed over the
/// speed it was made at; the pedal and load blend on-load into off-load; a gear change dips the sound (the shift
/// cut); wind rises with the car's speed and a beeper sounds while reversing. A falling engine speed is heard
/// falling at most <see cref="RunDownRpmPerSecond"/>, so a stopped engine runs down. The opponent flavour plays the on-load
/// loops and the beeper only. Its sources sit on this object and are fully spatial between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>; beyond that distance from its listener it keeps them
/// stopped. Batch runs and the dedicated server make no source, but the instance still follows its inputs.
/// </summary>
/// <remarks>Main thread only. A missing bank or loop is warned about once and stays silent.</remarks>
public sealed class EngineSoundInstance : Component
{
    /// <summary>The sound's level while the gearbox shifts, relative to its level in gear.</summary>
    public const float ShiftCutLevel = 0.45f;

    /// <summary>Change of the shift cut's level per second: the dip takes about 55 ms.</summary>
    private const float ShiftCutPerSecond = 10f;

    /// <summary>Change per second of the on-load share.</summary>
    private const float LoadSharePerSecond = 6f;

    /// <summary>With the pedal down the on-load loops make at least this share of the sound.</summary>
    private const float PedalLoadShare = 0.3f;

    /// <summary>Off-load loops are quieter: no combustion pressure behind them.</summary>
    private const float OffLoadLevel = 0.6f;

    private const float ReverseBeeperLevel = 0.5f;

    /// <summary>Simulated pedal: the engine speed rising faster than this (rpm/s) reads as the pedal down.</summary>
    private const float SimulatedPedalRpmRise = 150f;

    /// <summary>The fastest the heard engine speed falls (rpm/s): a stopped engine runs down instead of falling silent at once.</summary>
    public const float RunDownRpmPerSecond = 1500f;

    /// <summary>Below this level a voice is stopped rather than played unheard.</summary>
    private const float SilentLevel = 0.001f;

    private readonly List<float> weights = new();
    private AudioSource?[] onLoad = [];
    private AudioSource?[] offLoad = [];
    private AudioSource? wind;
    private AudioSource? beeper;
    private EngineSoundBank? sourcesOf;
    private bool warnedBank;
    private bool warnedClips;
    private float lastRpm;
    private float heardRpm;
    private float shiftLevel = 1f;
    private float masterVolume = 1f;
    private float windVolume = 1f;
    private float engineLoad;

    /// <summary>The loops; null until set (or until <see cref="PendingBank"/> is done).</summary>
    public EngineSoundBank? Bank { get; set; }

    /// <summary>A bank still being made: taken as <see cref="Bank"/> once done; the instance is silent meanwhile.</summary>
    public Task<EngineSoundBank?>? PendingBank { get; set; }

    /// <summary>Engine speed, rpm.</summary>
    public float CurrentRpm { get; set; }

    /// <summary>The limiter's engine speed, rpm; the heard speed never goes above it.</summary>
    public float RpmLimit { get; set; } = 2100f;

    /// <summary>The car's speed, km/h.</summary>
    public float CarSpeed { get; set; }

    /// <summary>The speed at which the wind is at its loudest, km/h.</summary>
    public float CarMaxSpeed { get; set; } = 250f;

    /// <summary>0 coasting to 1 full load.</summary>
    public float EngineLoad
    {
        get => engineLoad;
        set => engineLoad = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>The gas pedal is down (read unless <see cref="SimulatedGasPedal"/>).</summary>
    public bool GasPedalPressed { get; set; }

    /// <summary>The pedal is worked out from the engine instead: load, or engine speed rising.</summary>
    public bool SimulatedGasPedal { get; set; }

    /// <summary>The gearbox is changing gear: the shift cut.</summary>
    public bool IsShifting { get; set; }

    /// <summary>In reverse: the beeper sounds.</summary>
    public bool IsReversing { get; set; }

    public EngineSoundFlavour Flavour { get; set; }

    /// <summary>Factor on the whole sound, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Factor on the wind, 0..1.</summary>
    public float WindVolume
    {
        get => windVolume;
        set => windVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>The group every voice sends to.</summary>
    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Whose distance decides whether the engine is within hearing; none: whatever listener hears the world.</summary>
    public AudioListener? Listener { get; set; }

    /// <summary>Up to this distance (m) the engine is heard at full volume.</summary>
    public float MinDistance { get; set; } = 3f;

    /// <summary>From this distance (m) on it is not heard, and its voices are stopped.</summary>
    public float MaxDistance { get; set; } = 250f;

    /// <summary>Doppler level of every voice.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>The engine speed heard (rpm): the input, except that it falls no faster than <see cref="RunDownRpmPerSecond"/>.</summary>
    public float HeardRpm => heardRpm;

    /// <summary>The level the engine is mixed at now: master volume and shift cut; 0 with the engine stopped.</summary>
    public float OutputVolume { get; private set; }

    /// <summary>0 all off-load to 1 all on-load.</summary>
    public float OnLoadShare { get; private set; }

    /// <summary>The pedal as the sound reads it this frame.</summary>
    public bool PedalHeld { get; private set; }

    /// <summary>The wind's level now.</summary>
    public float WindLevel { get; private set; }

    /// <summary>The listener is within <see cref="MaxDistance"/> (or there is none).</summary>
    public bool Audible { get; private set; } = true;

    /// <summary>How much of each layer of the bank is heard now (equal-power crossfade).</summary>
    public IReadOnlyList<float> LayerWeights => weights;

    /// <summary>The voices playing now.</summary>
    public int PlayingVoices
    {
        get
        {
            int n = 0;
            foreach (var s in onLoad) if (s is { IsPlaying: true }) n++;
            foreach (var s in offLoad) if (s is { IsPlaying: true }) n++;
            if (wind is { IsPlaying: true }) n++;
            if (beeper is { IsPlaying: true }) n++;
            return n;
        }
    }

    /// <summary>Sources exist only where sound is heard.</summary>
    private static bool MakesSources => !Application.IsBatchMode && !Application.IsDedicatedServer;

    protected override void Update() => Step(Time.DeltaTime);

    protected override void OnDisable()
    {
        foreach (var s in AllSources()) s.Stop();
    }

    /// <summary>Follows the inputs over <paramref name="dt"/> seconds and sets every voice.</summary>
    public void Step(float dt)
    {
        TakePendingBank();
        float limit = RpmLimit > 0f ? RpmLimit : float.MaxValue;
        float input = float.IsFinite(CurrentRpm) ? Math.Clamp(CurrentRpm, 0f, limit) : 0f;
        heardRpm = input >= heardRpm ? input : Math.Max(input, heardRpm - RunDownRpmPerSecond * Math.Max(dt, 0f));
        float rpm = heardRpm;
        bool running = rpm > 1f;
        PedalHeld = SimulatedGasPedal
            ? running && (EngineLoad > 0.2f || (dt > 0f && (rpm - lastRpm) / dt > SimulatedPedalRpmRise))
            : GasPedalPressed;
        lastRpm = rpm;
        float shareTarget = PedalHeld && !IsShifting ? Math.Max(EngineLoad, PedalLoadShare) : 0f;
        OnLoadShare = Mathf.MoveTowards(OnLoadShare, shareTarget, LoadSharePerSecond * dt);
        shiftLevel = Mathf.MoveTowards(shiftLevel, IsShifting ? ShiftCutLevel : 1f, ShiftCutPerSecond * dt);
        OutputVolume = running ? MasterVolume * shiftLevel : 0f;
        float speedShare = CarMaxSpeed > 0f ? Mathf.Clamp01(MathF.Abs(CarSpeed) / CarMaxSpeed) : 0f;
        WindLevel = Flavour == EngineSoundFlavour.Player ? WindVolume * MasterVolume * speedShare * speedShare : 0f;
        Audible = WithinHearing();

        if (Bank is not { } bank)
        {
            weights.Clear();
            if (MakesSources && PendingBank is null && !warnedBank)
            {
                warnedBank = true;
                Debug.LogWarning($"Engine sound '{Name}' has no sound bank; it stays silent");
            }
            return;
        }
        Weigh(bank, rpm);
        if (!MakesSources) return;
        EnsureSources(bank);
        bool player = Flavour == EngineSoundFlavour.Player;
        for (int i = 0; i < bank.Layers.Count; i++)
        {
            float pitch = running ? rpm / bank.Layers[i].Rpm : 1f;
            float w = weights[i] * OutputVolume;
            float on = player ? w * MathF.Sqrt(OnLoadShare) * (0.8f + 0.2f * EngineLoad) : w * (0.6f + 0.4f * OnLoadShare);
            float off = player ? w * MathF.Sqrt(1f - OnLoadShare) * OffLoadLevel : 0f;
            Drive(onLoad[i], on, pitch);
            Drive(offLoad[i], off, pitch);
        }
        Drive(wind, WindLevel, 0.7f + 0.8f * speedShare);
        Drive(beeper, IsReversing && running ? ReverseBeeperLevel * MasterVolume : 0f, 1f);
    }

    private void TakePendingBank()
    {
        if (PendingBank is not { IsCompleted: true } pending) return;
        PendingBank = null;
        Bank = pending.IsCompletedSuccessfully ? pending.Result : null;
        if (!pending.IsCompletedSuccessfully)
            Debug.LogWarning($"Engine sound '{Name}': its sound bank could not be made ({pending.Exception?.GetBaseException().Message})");
    }

    private void Weigh(EngineSoundBank bank, float rpm)
    {
        while (weights.Count < bank.Layers.Count) weights.Add(0f);
        if (weights.Count > bank.Layers.Count) weights.RemoveRange(bank.Layers.Count, weights.Count - bank.Layers.Count);
        Span<float> w = stackalloc float[bank.Layers.Count];
        bank.Weigh(rpm, w);
        for (int i = 0; i < w.Length; i++) weights[i] = w[i];
    }

    private bool WithinHearing()
    {
        Vector3? at = Listener is { Destroyed: false, IsActiveAndEnabled: true } own ? own.Transform.Position : AudioListener.HearingPosition;
        return at is not { } p || Vector3.Distance(p, Transform.Position) < MaxDistance;
    }

    /// <summary>Makes the sources this flavour plays and the bank has loops for; a new bank replaces the old sources.</summary>
    private void EnsureSources(EngineSoundBank bank)
    {
        if (sourcesOf != bank)
        {
            foreach (var s in AllSources()) Destroy(s);
            onLoad = new AudioSource?[bank.Layers.Count];
            offLoad = new AudioSource?[bank.Layers.Count];
            wind = beeper = null;
            sourcesOf = bank;
        }
        bool player = Flavour == EngineSoundFlavour.Player;
        bool missing = false;
        for (int i = 0; i < bank.Layers.Count; i++)
        {
            onLoad[i] ??= Make(bank.Layers[i].OnLoad, ref missing);
            if (player) offLoad[i] ??= Make(bank.Layers[i].OffLoad, ref missing);
        }
        bool optional = false;
        if (player) wind ??= Make(bank.Wind, ref optional);
        beeper ??= Make(bank.ReverseBeeper, ref optional);
        if (bank.Layers.Count == 0) missing = true;
        if (missing && !warnedClips)
        {
            warnedClips = true;
            Debug.LogWarning($"Engine sound '{Name}': bank '{bank.Name}' lacks some loops; those stay silent");
        }
    }

    private AudioSource? Make(AudioClip? clip, ref bool missing)
    {
        if (clip is null)
        {
            missing = true;
            return null;
        }
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = clip;
        source.Volume = 0f;
        source.SpatialBlend = 1f;
        source.Priority = 100;
        return source;
    }

    private void Drive(AudioSource? source, float level, float pitch)
    {
        if (source is null) return;
        if (!Audible) level = 0f;
        source.Volume = level;
        source.Pitch = pitch;
        source.MinDistance = MinDistance;
        source.MaxDistance = MaxDistance;
        source.DopplerLevel = DopplerLevel;
        source.OutputAudioMixerGroup = MixerGroup;
        if (level > SilentLevel)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying) source.Stop();
    }

    private IEnumerable<AudioSource> AllSources()
    {
        foreach (var s in onLoad) if (s is not null) yield return s;
        foreach (var s in offLoad) if (s is not null) yield return s;
        if (wind is not null) yield return wind;
        if (beeper is not null) yield return beeper;
    }
}
