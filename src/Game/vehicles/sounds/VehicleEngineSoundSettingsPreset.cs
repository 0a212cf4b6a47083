using Engine.Assets;
using Engine.Audio;

namespace Game.Vehicles.Sounds;

/// <summary>The engine sound's volumes and mixer groups heard from outside (and for other players' trucks) and from the cab.</summary>
public sealed class VehicleEngineSoundSettingsPreset : DataAsset
{
    public float exteriorMasterVolume = 0.5f;
    public AudioMixerGroup? exteriorMixer;
    public float exteriorWindVolume = 1f;
    public float interiorMasterVolume = 0.25f;
    public AudioMixerGroup? interiorMixer;
    public float interiorWindVolume = 0.2f;

    /// <summary>
    /// One instance: the cab values while the camera is inside a local truck, else the outside values. Two: the
    /// outside values on instance 0 and the cab values on instance 1. Any other count: nothing.
    /// </summary>
    public void UpdateVehicleEngineSound(VehicleEngineSound ves)
    {
        var instances = ves.res2;
        if (instances.Length == 1)
        {
            bool cab = ves.vc is { CameraInsideVehicle: true, IsMultiplayerRemote: false };
            instances[0].MasterVolume = cab ? interiorMasterVolume : exteriorMasterVolume;
            instances[0].MixerGroup = cab ? interiorMixer : exteriorMixer;
            instances[0].WindVolume = cab ? interiorWindVolume : exteriorWindVolume;
        }
        else if (instances.Length == 2)
        {
            instances[0].MasterVolume = exteriorMasterVolume;
            instances[0].MixerGroup = exteriorMixer;
            instances[0].WindVolume = exteriorWindVolume;
            instances[1].MasterVolume = interiorMasterVolume;
            instances[1].MixerGroup = interiorMixer;
            instances[1].WindVolume = interiorWindVolume;
        }
    }
}
