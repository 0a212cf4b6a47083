using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Objects;
using Game.Garage;
using Game.Vehicles.Sounds;
using Kits.EngineSound;
using Kits.VehiclePhysics;

namespace Game.Content;

/// <summary>
/// A truck template's sounds, all sent to the mixer's sound-effects group: the starter and run-down at the engine,
/// the engine itself as two engine-sound instances (0 at the engine, heard from outside; 1 at the driver's seat,
/// heard in the cab) fed by <see cref="VehicleEngineSound"/> with its preset, the exhaust at the stack, and the
/// effects controller (engine brake, lift-axle air). The urban rigid truck is heard through the layered
/// <see cref="SimpleEngineSound"/> instead of the instances. A batch run gets the components but no audio source
/// and no synthesised clip.
/// </summary>
public static class TruckSoundParts
{
    /// <summary>The catalogue truck heard through the layered engine sound.</summary>
    public const string LayeredEngineTruck = "URBANO816BAU";

    public const string OutsideInstanceName = "engine-sound-outside";
    public const string CabInstanceName = "engine-sound-cab";
    public const string ExhaustName = "exhaust-stack";

    /// <summary>The engine sits under the cab, ahead of the front axle.</summary>
    private static readonly Vector3 EnginePosition = new(0, 1.2f, 2.6f);

    /// <summary>The stack rises behind the cab on the right.</summary>
    private static readonly Vector3 ExhaustPosition = new(1.0f, 3.2f, 1.25f);

    /// <summary>Nothing on the dedicated server, which plays no sound.</summary>
    public static void Build(VehicleController vc, VehicleDataSO entry)
    {
        if (Application.IsDedicatedServer) return;
        var sound = vc.Sound;
        sound.EnginePosition = EnginePosition;
        var effects = GameAudio.Mixer?.FindGroup(GameAudio.EffectsGroup);
        sound.EngineMixerGroup = effects;
        sound.OtherMixerGroup = effects;
        if (!Application.IsBatchMode)
        {
            sound.EngineRunningComponent.Clips.Add(TruckSounds.Engine);
            sound.EngineStartStopComponent.Clips.Add(TruckSounds.Starter);
            sound.EngineStartStopComponent.Clips.Add(TruckSounds.RunDown);
        }
        if (entry.vehicleSOKey == LayeredEngineTruck) BuildLayeredEngine(vc, effects);
        else BuildEngineInstances(vc, effects);
        BuildExhaust(vc, effects);
        vc.GameObject.AddComponent<TruckSfxController>();
    }

    private static void BuildEngineInstances(VehicleController vc, AudioMixerGroup? effects)
    {
        Instance(vc, OutsideInstanceName, EnginePosition);
        Instance(vc, CabInstanceName, TruckTemplates.CabCameraPoint);
        var engineSound = vc.GameObject.AddComponent<VehicleEngineSound>();
        engineSound.settingsPreset = new VehicleEngineSoundSettingsPreset { Name = "TruckEngineSound", exteriorMixer = effects, interiorMixer = effects };
        engineSound.settingsPreset.UpdateVehicleEngineSound(engineSound);
    }

    private static void Instance(VehicleController vc, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = at;
        var instance = go.AddComponent<EngineSoundInstance>();
        if (!Application.IsBatchMode) instance.PendingBank = TruckSounds.Bank;
    }

    private static void BuildLayeredEngine(VehicleController vc, AudioMixerGroup? effects)
    {
        var go = new GameObject("engine-sound-layered");
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = EnginePosition;
        var layered = go.AddComponent<SimpleEngineSound>();
        layered.autoStart = false;
        layered.audioMixerGroup = effects;
        layered.minDistance = 3f;
        layered.maxDistance = 250f;
        layered.dopplerLevel = 1f;
        layered.masterVolume = 0.6f;
        if (!Application.IsBatchMode)
        {
            layered.idleClip = TruckSounds.Idle;
            layered.singleClip = TruckSounds.Main;
        }
        go.AddComponent<SimpleEngineSoundVehicle>();
    }

    private static void BuildExhaust(VehicleController vc, AudioMixerGroup? effects)
    {
        var go = new GameObject(ExhaustName);
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = ExhaustPosition;
        if (!Application.IsBatchMode)
        {
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = TruckSounds.Exhaust;
            source.OutputAudioMixerGroup = effects;
            source.Priority = 100;
        }
        go.AddComponent<ExhaustSound>();
    }
}
