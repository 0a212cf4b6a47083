using Engine.App;
using Engine.Audio;
using Game.Core;
using Kits.EngineSound;
using Kits.VehiclePhysics.Sound;

namespace Game.Content;

/// <summary>
/// The trucks' sounds, synthesised once per run (the game ships no recordings), and the shared resources that hold
/// the default effect clips. Each loop is made at the engine speed where the truck plays it at pitch 1, so idle and
/// the limiter are pitched down and up from a natural sound. The engine-sound bank is made off the main thread,
/// started while the game loads (<see cref="StartMakingBank"/>); never in a batch run or on the dedicated server.
/// </summary>
public static class TruckSounds
{
    /// <summary>The running loop plays at pitch 1 a third of the way to the 2100 rpm limiter.</summary>
    private const float EngineLoopRpm = 700f;

    /// <summary>The engine brake plays at pitch 1 at 62.5 % of the limiter speed.</summary>
    private const float EngineBrakeLoopRpm = 1312f;

    /// <summary>The exhaust's pitch curve runs 0.7 to 2 over load: made at a speed heard near the middle.</summary>
    private const float ExhaustLoopRpm = 900f;

    /// <summary>The layered engine's idle layer plays near pitch 0.9 at idle; its main layer about 1.25 at mid speed.</summary>
    private const float IdleLoopRpm = 670f;
    private const float MainLoopRpm = 850f;

    /// <summary>The engine speeds of the bank's layers, idle to past the limiter.</summary>
    private static readonly float[] BankRpms = [600f, 900f, 1250f, 1650f, 2100f];

    private static readonly object bankLock = new();
    private static Task<EngineSoundBank?>? bank;

    private static readonly Lazy<AudioClip> engine = new(() => VehicleSoundSynth.DieselLoop("truck-diesel-loop", EngineLoopRpm));
    private static readonly Lazy<AudioClip> starter = new(() => VehicleSoundSynth.Starter("truck-starter"));
    private static readonly Lazy<AudioClip> runDown = new(() => VehicleSoundSynth.RunDown("truck-run-down"));
    private static readonly Lazy<AudioClip> engineBrake = new(() => VehicleSoundSynth.EngineBrakeLoop("truck-engine-brake-loop", EngineBrakeLoopRpm));
    private static readonly Lazy<AudioClip> airRelease = new(() => VehicleSoundSynth.AirHiss("truck-air-release"));
    private static readonly Lazy<AudioClip> exhaust = new(() => VehicleSoundSynth.ExhaustLoop("truck-exhaust-loop", ExhaustLoopRpm));
    private static readonly Lazy<AudioClip> idle = new(() => VehicleSoundSynth.DieselOffLoadLoop("truck-idle-loop", IdleLoopRpm, seed: 11));
    private static readonly Lazy<AudioClip> main = new(() => VehicleSoundSynth.DieselLoop("truck-main-loop", MainLoopRpm, seed: 12));

    public static AudioClip Engine => engine.Value;

    public static AudioClip Starter => starter.Value;

    /// <summary>The engine running down to a stop, played by the start/stop source after the starter's slot.</summary>
    public static AudioClip RunDown => runDown.Value;

    public static AudioClip EngineBrake => engineBrake.Value;

    public static AudioClip AirRelease => airRelease.Value;

    public static AudioClip Exhaust => exhaust.Value;

    /// <summary>The layered engine's idle loop.</summary>
    public static AudioClip Idle => idle.Value;

    /// <summary>The layered engine's main loop.</summary>
    public static AudioClip Main => main.Value;

    /// <summary>The engine-sound bank: being made, or made, on a worker thread; started here if loading did not.</summary>
    public static Task<EngineSoundBank?> Bank => StartMakingBank();

    /// <summary>Starts making the bank on a worker thread, once per run.</summary>
    public static Task<EngineSoundBank?> StartMakingBank()
    {
        lock (bankLock) return bank ??= Task.Run(() => (EngineSoundBank?)MakeBank());
    }

    /// <summary>Forgets the bank, as a fresh run has not made it yet.</summary>
    internal static void ResetForTests()
    {
        lock (bankLock) bank = null;
    }

    /// <summary>One on-load and one off-load loop per layer speed, the wind and the reverse beeper.</summary>
    public static EngineSoundBank MakeBank()
    {
        var layers = BankRpms.Select((rpm, i) => new EngineSoundLayer(rpm,
            VehicleSoundSynth.DieselLoop($"truck-bank-on-{rpm:0}", rpm, seed: 20 + i),
            VehicleSoundSynth.DieselOffLoadLoop($"truck-bank-off-{rpm:0}", rpm, seed: 20 + i)));
        return new EngineSoundBank("truck-diesel", layers.ToArray(), VehicleSoundSynth.Wind("truck-wind"), VehicleSoundSynth.ReverseBeeper("truck-reverse-beeper"));
    }

    /// <summary>The shared resources asset with the trucks' default effect clips (none in a batch run, which plays nothing).</summary>
    public static GameResources BuildResources() => new()
    {
        trucks = Application.IsBatchMode ? new TruckResources() : new TruckResources { engineBrakeDefaultSfx = EngineBrake, axleLiftAirPressureSfx = AirRelease },
    };
}
