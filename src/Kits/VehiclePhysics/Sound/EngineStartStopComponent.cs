using Engine.Audio;
using Engine.Objects;
using Kits.VehiclePhysics.Drivetrain;

namespace Kits.VehiclePhysics.Sound;

/// <summary>
/// The starter and the engine's stop: clip 0 plays when the starter turns the engine (not on a flying start),
/// clip 1, if there is one, when the engine stops. A start given up before the engine catches cuts the starter.
/// </summary>
public sealed class EngineStartStopComponent : SoundComponent
{
    private VehicleEngine? engine;

    protected override bool Loop => false;

    internal override void Initialize(SoundManager manager, GameObject container)
    {
        base.Initialize(manager, container);
        engine = manager.VehicleController?.Powertrain.Engine;
        if (engine is null) return;
        engine.OnStart += OnEngineStart;
        engine.OnStop += OnEngineStop;
    }

    protected override void Update(VehicleController vehicle, AudioSource source)
    {
        SetVolume(source, 1f);
        if (source.IsPlaying && source.Clip == StartClip && vehicle.Powertrain.Engine.State == EngineState.Off) source.Stop();
    }

    private AudioClip? StartClip => Clips.Count > 0 ? Clips[0] : null;

    private AudioClip? StopClip => Clips.Count > 1 ? Clips[1] : null;

    private void OnEngineStart()
    {
        if (engine is { FlyingStart: false } && Enabled) Play(StartClip);
    }

    private void OnEngineStop()
    {
        if (Enabled) Play(StopClip);
    }

    private void Play(AudioClip? clip)
    {
        if (Source is not { } source || clip is null) return;
        SetVolume(source, 1f);
        source.Clip = clip;
        source.Play();
    }
}
