using System.Collections;
using Engine.Audio;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Game.Menus;
using Kits.EngineSound;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Sound;

namespace Game.Vehicles.Sounds;

/// <summary>
/// Feeds the truck's engine-sound instances every frame from its vehicle controller: instance 0 is heard from
/// outside, instance 1 (when there is one) from the cab, chosen by the camera. It fades their volume, and plays the
/// engine's start and stop clips itself in place of the physics package's own. Other players' trucks use
/// instance 0 in the opponent flavour. An instance sounds while the engine's ignition is on (for other players'
/// trucks, while their engine runs) and while its volume fades out after a stop. The engine has no reverb zones, so the cab's reverb is not modelled.
/// </summary>
public sealed class VehicleEngineSound : Component
{
    /// <summary>Volume and load change per second: a full fade takes half a second.</summary>
    private const float SlewPerSecond = 2f;

    private const float CarMaxSpeedKmh = 250f;
    private const float HearingMin = 3f;
    private const float HearingMax = 250f;

    public VehicleEngineSoundSettingsPreset? settingsPreset;
    public EngineSoundInstance[] res2 = [];
    public VehicleController? vc;
    public GameObject? car;
    public AudioListener? audioListener;
    public float _wait = 0.15f;
    public bool releaseGasAtShifting = true;
    public bool isInterior;
    public int currentActiveSound;
    public float revLimiter;
    public float _load;
    public float[] masterVolume = [];
    public bool IsPaused;
    public bool started;
    public float startDuration = 0.5f;
    public float stopOffsetTimeClip = 0.2f;
    public AudioSource? startStop;
    public bool isEnabled = true;

    private Routine? startRoutine;
    private Routine? stopRoutine;
    private bool subscribed;
    private bool warnedClip;

    /// <summary>The instance in use now.</summary>
    public EngineSoundInstance? Current => res2.Length == 0 ? null : res2[Math.Clamp(currentActiveSound, 0, res2.Length - 1)];

    protected override void OnEnable()
    {
        Initialize();
        if (vc is { } controller && !subscribed)
        {
            controller.Powertrain.Engine.OnStart += StartEngine;
            controller.Powertrain.Engine.OnStop += StopEngine;
            controller.VehicleEnabled += OnVehicleEnable;
            controller.VehicleDisabled += OnVehicleDisable;
            subscribed = true;
        }
        started = vc?.Powertrain.Engine.IsRunning ?? false;
    }

    protected override void Start() => Initialize();

    protected override void OnDisable()
    {
        if (vc is not { } controller || !subscribed) return;
        controller.Powertrain.Engine.OnStart -= StartEngine;
        controller.Powertrain.Engine.OnStop -= StopEngine;
        controller.VehicleEnabled -= OnVehicleEnable;
        controller.VehicleDisabled -= OnVehicleDisable;
        subscribed = false;
    }

    protected override void Update()
    {
        if (vc is not { } controller || Current is not { } s) return;
        var engine = controller.Powertrain.Engine;
        bool remote = controller.IsMultiplayerRemote;
        bool inside = controller.CameraInsideVehicle;
        if (remote)
        {
            s.Flavour = EngineSoundFlavour.Opponent;
            if (res2.Length == 1)
            {
                s.WindVolume = 0f;
                if (settingsPreset is { } preset) s.MixerGroup = preset.exteriorMixer;
            }
        }
        else if (res2.Length == 1 && settingsPreset is { } preset)
        {
            s.MixerGroup = inside ? preset.interiorMixer : preset.exteriorMixer;
            s.WindVolume = inside ? preset.interiorWindVolume : preset.exteriorWindVolume;
        }

        float target;
        float dt = Time.DeltaTime;
        if (s.Enabled && started)
        {
            s.MinDistance = HearingMin;
            s.MaxDistance = HearingMax;
            target = settingsPreset is { } preset
                ? remote || !inside ? preset.exteriorMasterVolume : preset.interiorMasterVolume
                : masterVolume.Length > currentActiveSound ? masterVolume[currentActiveSound] : 0f;
            var running = controller.Sound.EngineRunningComponent;
            if (running.Enabled) running.Enabled = false;
            s.CurrentRpm = revLimiter * engine.RpmPercent;
            s.CarSpeed = controller.Speed * 3.6f;
            _load = Mathf.MoveTowards(_load, engine.Load, SlewPerSecond * dt);
            s.EngineLoad = _load;
            SetGasPedal(s, controller.Input.Vertical, controller.Powertrain.Transmission.IsShifting, controller.Brakes.IsBraking,
                controller.Input.Handbrake, releaseGasAtShifting);
            s.IsReversing = controller.Powertrain.Transmission.Gear < 0;
        }
        else
        {
            s.CurrentRpm = 0f;
            _load = 0f;
            target = 0f;
        }
        if (SettingsManager.CurrentSettings is { } settings) target *= settings.sfxVolume * settings.masterVolume;
        s.MasterVolume = Mathf.MoveTowards(s.MasterVolume, target, SlewPerSecond * dt);

        // Kept on while the running sound fades after a stop, so the engine is heard running down.
        bool sounds = controller.IsActiveAndEnabled && !IsPaused && ((remote ? engine.IsRunning : engine.Ignition) || s.MasterVolume > 0f);
        if (s.GameObject.ActiveSelf != sounds) s.GameObject.SetActive(sounds);

        if (remote) currentActiveSound = 0;
        else if (inside != isInterior) SwitchCab();
    }

    protected override void LateUpdate()
    {
        if (vc is { } controller && Current is { } s) s.IsShifting = controller.Powertrain.Transmission.IsShifting;
    }

    private void Initialize()
    {
        _wait = 0.15f;
        res2 = GetComponentsInChildren<EngineSoundInstance>(includeInactive: true);
        vc = GetComponentInParent<VehicleController>();
        car = vc?.GameObject;
        StartRoutine(DeferredSetUp());
        audioListener = car?.GetComponentInChildren<AudioListener>(includeInactive: true);
        if (vc is not { } controller) return;
        revLimiter = controller.Powertrain.Engine.RevLimiterRpm;
        masterVolume = new float[res2.Length];
        for (int i = 0; i < res2.Length; i++)
        {
            var instance = res2[i];
            instance.CurrentRpm = 0f;
            instance.RpmLimit = revLimiter;
            instance.CarMaxSpeed = CarMaxSpeedKmh;
            instance.SimulatedGasPedal = false;
            instance.Listener ??= audioListener;
            masterVolume[i] = instance.MasterVolume;
        }
        isInterior = controller.CameraInsideVehicle;
        if (res2.Length >= 2) currentActiveSound = isInterior ? 1 : 0;
        settingsPreset?.UpdateVehicleEngineSound(this);
        isEnabled = controller.Enabled;
    }

    private IEnumerator DeferredSetUp()
    {
        yield return new WaitForSeconds(_wait);
        if (res2.Length >= 2) SwitchCab();
        EnsureStartStopSource();
    }

    /// <summary>
    /// The pedal an instance hears, in this order: no input releases it; while shifting it is released (when
    /// <paramref name="releaseAtShifting"/>) or left; otherwise braking releases it unless the handbrake is held,
    /// not braking presses it, and either way the instance stops shifting; an input above 1 (providers summed) presses it.
    /// </summary>
    internal static void SetGasPedal(EngineSoundInstance s, float vertical, bool shifting, bool braking, float handbrake, bool releaseAtShifting)
    {
        if (vertical == 0f) s.GasPedalPressed = false;
        else if (shifting)
        {
            if (releaseAtShifting) s.GasPedalPressed = false;
        }
        else
        {
            if (!braking) s.GasPedalPressed = true;
            else if (handbrake == 0f) s.GasPedalPressed = false;
            s.IsShifting = false;
        }
        if (vertical > 1f) s.GasPedalPressed = true;
    }

    private void SwitchCab()
    {
        bool inside = vc?.CameraInsideVehicle ?? false;
        if (res2.Length >= 2)
        {
            res2[1].GameObject.SetActive(inside);
            res2[0].GameObject.SetActive(!inside);
            currentActiveSound = inside ? 1 : 0;
        }
        isInterior = inside;
    }

    private void StartEngine()
    {
        if (vc is not { } controller) return;
        controller.Sound.EngineStartStopComponent.Enabled = false;
        if (controller.Powertrain.Engine.FlyingStart)
        {
            started = true;
            return;
        }
        if (!isEnabled) return;
        StopRoutine(stopRoutine);
        startRoutine = StartRoutine(StartClip());
    }

    private void StopEngine()
    {
        if (vc is not { } controller) return;
        controller.Sound.EngineStartStopComponent.Enabled = false;
        if (isEnabled) stopRoutine = StartRoutine(StopClip());
        else
        {
            started = false;
            StopRoutine(stopRoutine);
        }
    }

    private void OnVehicleDisable()
    {
        isEnabled = false;
        StopAllRoutines();
        startRoutine = stopRoutine = null;
    }

    private void OnVehicleEnable() => isEnabled = true;

    private IEnumerator StartClip()
    {
        if (startStop is null)
        {
            if (!isEnabled) yield break;
            EnsureStartStopSource();
        }
        PlayStartStop(0, 0f);
        yield return new WaitForSeconds(startDuration);
        started = true;
    }

    private IEnumerator StopClip()
    {
        started = false;
        if (startStop is null)
        {
            if (!isEnabled) yield break;
            EnsureStartStopSource();
        }
        PlayStartStop(1, stopOffsetTimeClip);
        yield return null;
    }

    private void PlayStartStop(int clipIndex, float from)
    {
        if (startStop is not { Destroyed: false } source || vc is not { } controller) return;
        var component = controller.Sound.EngineStartStopComponent;
        if (component.Clips.Count <= clipIndex)
        {
            if (!warnedClip) Debug.LogWarning($"Engine sound of '{controller.Name}' has no {(clipIndex == 0 ? "start" : "stop")} clip; it stays silent");
            warnedClip = true;
            return;
        }
        source.Volume = component.BaseVolume * controller.Sound.MasterVolume;
        source.Clip = component.Clips[clipIndex];
        source.Loop = false;
        source.PlayFrom(from);
    }

    /// <summary>
    /// The source of the start and stop clips, made once on the sound manager's engine object while the vehicle
    /// controller is enabled, and kept for every later enable. None where the vehicle makes no sound.
    /// </summary>
    private void EnsureStartStopSource()
    {
        if (startStop is { Destroyed: false }) return;
        if (vc is not { Enabled: true } controller || controller.Sound.EngineAudioObject is not { Destroyed: false } container) return;
        var manager = controller.Sound;
        var component = manager.EngineStartStopComponent;
        var source = container.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = manager.EngineMixerGroup;
        source.SpatialBlend = component.Source?.SpatialBlend ?? manager.SpatialBlend;
        source.PlayOnAwake = false;
        source.Loop = false;
        source.Clip = component.Clips.Count > 0 ? component.Clips[0] : null;
        source.DopplerLevel = component.Source?.DopplerLevel ?? manager.DopplerLevel;
        source.Volume = component.BaseVolume * manager.MasterVolume;
        source.MinDistance = HearingMin;
        source.MaxDistance = HearingMax;
        source.Priority = SoundComponent.Priority;
        startStop = source;
    }
}
