using System.Numerics;
using Engine.App;
using Game.Vehicles.Sounds;
using Kits.VehiclePhysics;

namespace Game.Content;

/// <summary>
/// A truck template's sounds: the engine loop and starter at the engine, under the cab, and the effects controller
/// (engine brake, lift-axle air), all sent to the mixer's sound-effects group.
/// </summary>
public static class TruckSoundParts
{
    /// <summary>The engine sits under the cab, ahead of the front axle.</summary>
    private static readonly Vector3 EnginePosition = new(0, 1.2f, 2.6f);

    /// <summary>Nothing on the dedicated server, which plays no sound.</summary>
    public static void Build(VehicleController vc)
    {
        if (Application.IsDedicatedServer) return;
        var sound = vc.Sound;
        sound.EnginePosition = EnginePosition;
        var effects = GameAudio.Mixer?.FindGroup(GameAudio.EffectsGroup);
        sound.EngineMixerGroup = effects;
        sound.OtherMixerGroup = effects;
        sound.EngineRunningComponent.Clips.Add(TruckSounds.Engine);
        sound.EngineStartStopComponent.Clips.Add(TruckSounds.Starter);
        vc.GameObject.AddComponent<TruckSfxController>();
    }
}
