/*
 * Steps one truck through named phases and samples its engine sound after every world step, into a
 * list and a JSON lines file alike. The local Run function does the stepping, while the code
 * between its calls changes the driver's requests, the camera and the engine brake setting. After
 * the drive the list is filtered by phase name, so the names passed to Run must match those in the
 * checks. The file is used again just to compare its line count with the list.
 */
using System.Text.Json;
using Engine.App;
using Engine.Objects;
using Game.Content;
using Game.Vehicles;
using Game.Vehicles.Sounds;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Vehicles;

/// <summary>
/// A headless scripted drive heard from the cab: start the engine, pull away and drive up through the gears, lift
/// off with the engine brake on, brake to a stop and switch the engine off. Every frame writes one JSON line of the
/// cab instance's inputs and volumes (to the test's data folder, or to ENGINE_SOUND_TRACE when it is set), and the
/// drive is judged from that trace alone.
/// </summary>
public sealed class EngineSoundTraceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new(new LaunchOptions { BatchMode = false });
    private readonly ScriptedDriver driver;

    public EngineSoundTraceTests()
    {
        TestTrucks.FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The serializer runs with default options, so these parameter names are the property names in
    /// the trace, and a NaN or infinite float would make it throw. The clip name is null while
    /// there is no start/stop source or no clip on it.
    /// </summary>
    private sealed record TraceLine(float t, string phase, float rpm, float load, bool pedal, bool shifting, int gear, float kmh,
        float masterVolume, float outputVolume, float onLoadShare, bool started, bool active, string? startStopClip, bool startStopPlaying,
        bool engineBrakeLoop);

    [Fact]
    public void The_cab_trace_shows_the_start_the_rise_with_rpm_the_shift_cuts_the_engine_brake_loop_and_the_stop()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        truck.Input.AutoSetInput = true;
        var settings = truck.GetComponent<TruckSettings>()!;
        var sound = truck.GetComponent<VehicleEngineSound>()!;
        var brakeLoop = truck.GetComponent<TruckSfxController>()!;
        var lines = new List<TraceLine>();
        // An empty variable counts as unset because of the length pattern. An existing file at the
        // path is overwritten.
        string path = Environment.GetEnvironmentVariable("ENGINE_SOUND_TRACE") is { Length: > 0 } asked ? asked : Path.Combine(game.DataPath, "engine-sound-trace.jsonl");
        // The block must end before the line count is read back, since disposing the writer
        // flushes the last lines.
        using (var trace = new StreamWriter(path))
        {
            float t = 0f;
            void Run(string phase, float seconds, Func<bool>? until = null)
            {
                // The condition is tested before a step, so the frame that fulfils it is still
                // recorded under this phase. Running out of seconds ends the phase without
                // failing. A length of one Frame gives exactly one step: 0 is below Frame, Frame
                // is not.
                for (float s = 0f; s < seconds && !(until?.Invoke() ?? false); s += Frame)
                {
                    game.World.Step(Frame);
                    t += Frame;
                    // Read anew in each frame, because the camera change after the parked phase
                    // can put another instance in Current.
                    var cab = sound.Current!;
                    var line = new TraceLine(MathF.Round(t, 3), phase, cab.CurrentRpm, cab.EngineLoad, cab.GasPedalPressed, cab.IsShifting,
                        truck.Powertrain.Transmission.Gear, truck.Speed * 3.6f, cab.MasterVolume, cab.OutputVolume, cab.OnLoadShare, sound.started,
                        cab.GameObject.ActiveSelf, sound.startStop?.Clip?.Name, sound.startStop?.IsPlaying ?? false,
                        brakeLoop.engineBrake.isPlayingEngineBrake);
                    lines.Add(line);
                    trace.WriteLine(JsonSerializer.Serialize(line));
                }
            }

            Run("parked", 0.5f);
            truck.CameraChanger!.SetCamera(1);
            driver.StartEngine = true;
            Run("start", 2f);
            // The gear is requested for a single frame that still counts as "start", so the last
            // start line is the one with this request.
            driver.Gear = 1;
            Run("start", Frame);
            driver.Gear = Transmission.NoGearRequest;
            driver.ThrottleAmount = 1f;
            // Gear 5 ends the pull early; 40 s is the cap.
            Run("pull", 40f, () => truck.Powertrain.Transmission.Gear >= 5);
            driver.ThrottleAmount = 0f;
            settings.EngineBrakeState = true;
            Run("engine-brake", 4f);
            settings.EngineBrakeState = false;
            driver.BrakeAmount = 1f;
            Run("brake", 30f, () => truck.Speed < 0.2f);
            driver.BrakeAmount = 0f;
            // Setting the same request again while the engine runs is what shuts it down.
            driver.StartEngine = true;
            Run("stop", 1.5f);
        }

        Assert.Equal(lines.Count, File.ReadLines(path).Count());
        Assert.Equal("cab", sound.Current == sound.res2[1] ? "cab" : "outside");

        var start = lines.Where(l => l.phase == "start").ToList();
        Assert.Contains(start, l => l.startStopClip == TruckSounds.Starter.Name && l.startStopPlaying && !l.started);
        Assert.True(start[^1].started && start[^1].masterVolume > 0.2f, "the running sound never came in after the starter");

        var pull = lines.Where(l => l.phase == "pull").ToList();
        Assert.True(pull.Max(l => l.rpm) > 1500f, $"the engine never pulled past {pull.Max(l => l.rpm):F0} rpm");
        // Leading frames still in the shift into first are skipped, and the slice ends at the next
        // shift or gear change, so the comparison covers one uninterrupted pull.
        var firstGear = pull.SkipWhile(l => l.shifting).TakeWhile(l => l.gear == 1 && !l.shifting).ToList();
        Assert.True(firstGear[^1].rpm > firstGear[0].rpm + 500f, "the heard engine speed did not rise in first gear");
        Assert.True(pull.Count(l => l.pedal && l.onLoadShare > 0.5f) > 30, "the pedal never brought the on-load loops in");

        // Pairs each frame with the next and counts changes from not shifting to shifting, so a
        // shift that lasts 20 frames counts once.
        int cuts = pull.Zip(pull.Skip(1)).Count(p => !p.First.shifting && p.Second.shifting);
        Assert.True(cuts >= 3, $"only {cuts} shift cuts while driving up through the gears");
        // Dividing by the master volume separates the dip of a shift from changes of the overall
        // level, and the floor of 0.001 prevents a division by zero. Min needs at least one
        // shifting frame, which the check on cuts has already ensured.
        Assert.True(pull.Where(l => l.shifting).Min(l => l.outputVolume / MathF.Max(l.masterVolume, 1e-3f)) < 0.6f, "the sound never dipped in a shift");

        var braking = lines.Where(l => l.phase == "engine-brake").ToList();
        Assert.Contains(braking, l => l.engineBrakeLoop);
        // The first 30 lines, half a second, are left out to give the pedal flag time to fall
        // after the throttle is released.
        Assert.All(braking.Skip(30), l => Assert.False(l.pedal));

        var stop = lines.Where(l => l.phase == "stop").ToList();
        Assert.Contains(stop, l => l.startStopClip == TruckSounds.RunDown.Name && l.startStopPlaying && !l.started);
        Assert.Equal(0f, stop[^1].masterVolume);
        Assert.False(stop[^1].engineBrakeLoop);
    }
}
