using Engine.Audio;
using Game.Core;
using Kits.VehiclePhysics.Sound;

namespace Game.Content;

/// <summary>
/// The trucks' sounds, synthesised once per run on first use (the game ships no recordings), and the shared
/// resources that hold the default effect clips. Each loop is made at the engine speed where the truck plays it at
/// pitch 1, so idle and the limiter are pitched down and up from a natural sound.
/// </summary>
public static class TruckSounds
{
    /// <summary>The running loop plays at pitch 1 a third of the way to the 2100 rpm limiter.</summary>
    private const float EngineLoopRpm = 700f;

    /// <summary>The engine brake plays at pitch 1 at 62.5 % of the limiter speed.</summary>
    private const float EngineBrakeLoopRpm = 1312f;

    private static readonly Lazy<AudioClip> engine = new(() => VehicleSoundSynth.DieselLoop("truck-diesel-loop", EngineLoopRpm));
    private static readonly Lazy<AudioClip> starter = new(() => VehicleSoundSynth.Starter("truck-starter"));
    private static readonly Lazy<AudioClip> engineBrake = new(() => VehicleSoundSynth.EngineBrakeLoop("truck-engine-brake-loop", EngineBrakeLoopRpm));
    private static readonly Lazy<AudioClip> airRelease = new(() => VehicleSoundSynth.AirHiss("truck-air-release"));

    public static AudioClip Engine => engine.Value;

    public static AudioClip Starter => starter.Value;

    public static AudioClip EngineBrake => engineBrake.Value;

    public static AudioClip AirRelease => airRelease.Value;

    /// <summary>The shared resources asset with the trucks' default effect clips.</summary>
    public static GameResources BuildResources() => new()
    {
        trucks = new TruckResources { engineBrakeDefaultSfx = EngineBrake, axleLiftAirPressureSfx = AirRelease },
    };
}
