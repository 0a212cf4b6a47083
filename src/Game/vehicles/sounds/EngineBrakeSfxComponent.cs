using Engine.Maths;
using Engine.Timing;
using Game.Core;

namespace Game.Vehicles.Sounds;

/// <summary>
/// The engine brake's loop: it starts once each time the engine brake is switched on with the engine running and
/// stops when it is switched off or the engine stops; meanwhile its volume follows the brake's build-up and its
/// pitch the engine speed.
/// </summary>
public sealed class EngineBrakeSfxComponent : VehicleSfxComponent
{
    private const float VolumePerSecond = 3f;

    public EngineBrakeModuleWrapper? engineBrakeModule;
    public float minPitch = 0.5f;
    public float maxPitch = 1.3f;
    public float volumeSmooth;
    public bool isPlayingEngineBrake;

    public override void Initialize(VehicleSfxController controller)
    {
        base.Initialize(controller);
        if (clips.Count == 0 && GameResources.Instance?.trucks.engineBrakeDefaultSfx is { } loop) clips.Add(loop);
        engineBrakeModule = controller.vehicleController?.GetComponent<EngineBrakeModuleWrapper>();
    }

    public override bool IsLoop() => true;

    public override void Update()
    {
        if (audioSource is null) return;
        if (engineBrakeModule is null)
        {
            if (audioSource.IsPlaying) Stop();
            return;
        }
        var module = engineBrakeModule.Module;
        volumeSmooth = Mathf.MoveTowards(volumeSmooth, module.gasAcomulado, VolumePerSecond * Time.DeltaTime);
        SetVolume(volumeSmooth);
        SetPitch(minPitch + (maxPitch - minPitch) * Mathf.Clamp01(module.rpmPercent));
        bool engineRuns = vehicleSfxController?.vehicleController?.Powertrain.Engine.IsRunning ?? false;
        if (module.Active && engineRuns)
        {
            if (isPlayingEngineBrake) return;
            isPlayingEngineBrake = true;
            Play(Clip());
        }
        else if (isPlayingEngineBrake)
        {
            isPlayingEngineBrake = false;
            Stop();
        }
    }
}
