/*
 * Checks the engine sounds of a vehicle by reading its audio sources instead of listening to
 * output. Trucks get a synthesised running loop and starter clip, then the world is stepped so
 * that the sound components follow the engine's state. The tests cover volume, pitch, the order of
 * starter and loop, remote vehicles, source placement and a server without sources. The last one
 * examines the synthesised samples directly, with no vehicle.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Loop;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Sound;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Synthesised once and shared by all the tests, since static fields outlive the instance xUnit
    /// makes for each test.
    /// </summary>
    private static readonly AudioClip Loop = VehicleSoundSynth.DieselLoop("test-diesel", 700f);
    private static readonly AudioClip Start = VehicleSoundSynth.Starter("test-starter");

    // A batch run makes no sources; these tests listen to them.
    private readonly EngineWorld world = EngineWorld.CreateForTests(options: new Engine.App.LaunchOptions { BatchMode = false });

    public SoundTests() => FlatGround();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Adds the clips before the world is stepped, so they are in place when the sounds first
    /// update.
    /// </summary>
    private static VehicleController Truck(bool started, string name = "truck")
    {
        var vc = Tractor(Vector3.Zero, name, started);
        vc.Sound.EngineRunningComponent.Clips.Add(Loop);
        vc.Sound.EngineStartStopComponent.Clips.Add(Start);
        return vc;
    }

    /// <summary>
    /// The source is null on a dedicated server, so this and the starter helper suit only worlds
    /// that make sources.
    /// </summary>
    private static AudioSource EngineLoop(VehicleController vc) => vc.Sound.EngineRunningComponent.Source!;

    private static AudioSource Starter(VehicleController vc) => vc.Sound.EngineStartStopComponent.Source!;

    [Fact]
    public void The_engine_loop_is_silent_while_the_engine_is_off_and_fades_out_when_it_stops()
    {
        var vc = Truck(started: false);
        world.StepSeconds(1f, Step);
        Assert.False(EngineLoop(vc).IsPlaying);
        Assert.Equal(0f, EngineLoop(vc).Volume);

        // A flying start skips the starter, so the loop can be heard within the half second
        // allowed.
        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
        world.StepSeconds(0.5f, Step);
        Assert.True(EngineLoop(vc).IsPlaying);
        Assert.True(EngineLoop(vc).Volume > 0.4f);

        vc.Powertrain.Engine.StopEngine();
        world.StepSeconds(0.5f, Step);
        Assert.False(EngineLoop(vc).IsPlaying);
        Assert.Equal(0f, EngineLoop(vc).Volume);
    }

    [Fact]
    public void The_engine_loop_pitch_rises_with_engine_speed_from_idle_to_the_limiter()
    {
        var vc = Truck(started: true);
        world.StepSeconds(0.5f, Step);
        var engine = vc.Powertrain.Engine;
        var pitches = new List<float>();
        foreach (float rpm in new[] { 600f, 1200f, 2000f })
        {
            // Converts rpm to rad/s: 600 rpm is about 62.8. The revs may drift during the step, so
            // the expected pitch below uses the engine's RpmPercent as read afterwards.
            engine.OutputAngularVelocity = rpm * 2f * MathF.PI / 60f;
            world.Step(Step);
            Assert.Equal(0.5f + 1.5f * engine.RpmPercent, EngineLoop(vc).Pitch, 4);
            pitches.Add(EngineLoop(vc).Pitch);
        }
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(", ", pitches));
        // By the formula above, a pitch of 0.8 to 1.1 means the first sample lies between 20% and
        // 40% of the rev range.
        Assert.InRange(pitches[0], 0.8f, 1.1f);
    }

    [Fact]
    public void Revving_under_load_is_louder_than_idling()
    {
        var vc = Truck(started: true);
        // The truck stays in neutral, as no gear is requested, so the throttle only raises the
        // revs and the engine's load.
        var driver = new Engine.Objects.GameObject("driver").AddComponent<ScriptedDriver>();
        world.StepSeconds(1f, Step);
        float idle = EngineLoop(vc).Volume;
        driver.ThrottleAmount = 1f;
        world.StepSeconds(1f, Step);
        Assert.True(EngineLoop(vc).Volume > idle + 0.1f, $"idle {idle}, revving {EngineLoop(vc).Volume}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_master_volume_scales_every_sound_of_the_vehicle(float master)
    {
        // Both trucks run the same steps in one world, so their volumes differ only by the master
        // setting. At 0.25 the second must play at a quarter of the reference, and at 0 be silent.
        var reference = Truck(started: true, "reference");
        var vc = Truck(started: true);
        vc.Sound.MasterVolume = master;
        world.StepSeconds(0.5f, Step);
        Assert.Equal(EngineLoop(reference).Volume * master, EngineLoop(vc).Volume, 4);
    }

    [Fact]
    public void Starting_the_engine_plays_the_starter_then_the_running_loop()
    {
        var vc = Truck(started: false);
        world.Step(Step);
        vc.Powertrain.Engine.StartEngine();
        world.Step(Step);
        Assert.True(Starter(vc).IsPlaying);
        Assert.Same(Start, Starter(vc).Clip);
        // The loop must wait while the starter turns, so that the two do not sound together from
        // the first step.
        Assert.False(EngineLoop(vc).IsPlaying);

        world.StepSeconds(1.2f, Step);
        Assert.Equal(EngineState.Running, vc.Powertrain.Engine.State);
        Assert.True(EngineLoop(vc).IsPlaying);
    }

    [Fact]
    public void A_start_given_up_cuts_the_starter_and_a_flying_start_plays_none()
    {
        var vc = Truck(started: false);
        world.Step(Step);
        vc.Powertrain.Engine.StartEngine();
        world.Step(Step);
        // Releasing the starter before the engine fires abandons the start, and its clip must be
        // cut short on the next step instead of playing to its end.
        vc.Powertrain.Engine.StarterActive = false;
        world.Step(Step);
        Assert.False(Starter(vc).IsPlaying);

        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
        world.Step(Step);
        Assert.False(Starter(vc).IsPlaying);
    }

    [Fact]
    public void Another_players_truck_is_heard_when_its_owner_starts_the_engine()
    {
        var remote = Truck(started: false, "remote");
        // A remote vehicle takes its engine state from the owner's messages, so the start is heard
        // without StartEngine being called here.
        remote.IsMultiplayerRemote = true;
        world.Step(Step);
        var owner = new VehicleMultiplayerState { engineRunning = true, engineAngularVelocity = 700f * 2f * MathF.PI / 60f, shiftInto = Transmission.NoGearRequest };

        remote.ApplyMultiplayerState(owner);
        world.Step(Step);
        Assert.True(Starter(remote).IsPlaying);
        // 60 steps of 0.02 s give the starter 1.2 s to hand over to the loop, with the owner's
        // state applied again before each step.
        for (int i = 0; i < 60; i++)
        {
            remote.ApplyMultiplayerState(owner);
            world.Step(Step);
        }
        Assert.True(EngineLoop(remote).IsPlaying);
        Assert.True(EngineLoop(remote).Volume > 0.4f);
    }

    [Fact]
    public void The_sources_sit_on_the_engine_object_and_follow_the_spatial_blend_and_mixer_group()
    {
        var mixer = AudioMixer.Create(new AudioMixerDefinition { groups = { new() { name = "Master" }, new() { name = "SFX", parent = "Master" } } });
        var vc = Truck(started: true);
        vc.Sound.EnginePosition = new Vector3(0, 1.2f, 2.6f);
        vc.Sound.EngineMixerGroup = mixer.FindGroup("SFX");
        world.Step(Step);
        // Changed after the first step, when the sources already exist, so the setting must reach
        // them later and not only at creation.
        vc.Sound.SpatialBlend = 1f;
        world.Step(Step);

        var container = vc.Sound.EngineAudioObject!;
        Assert.Same(vc.Transform, container.Transform.Parent);
        Assert.Equal(new Vector3(0, 1.2f, 2.6f), container.Transform.LocalPosition);
        foreach (var component in vc.Sound.Components)
        {
            // The components share one engine object rather than each having its own.
            Assert.Same(container, component.Source!.GameObject);
            Assert.Equal(1f, component.Source.SpatialBlend);
            Assert.Same(mixer.FindGroup("SFX"), component.Source.OutputAudioMixerGroup);
        }
    }

    [Fact]
    public void A_disabled_vehicle_falls_silent_and_sounds_again_when_enabled()
    {
        var vc = Truck(started: true);
        world.StepSeconds(0.5f, Step);
        vc.Enabled = false;
        // A single step must be enough to silence the vehicle, and one more to bring the loop
        // back.
        world.Step(Step);
        Assert.False(EngineLoop(vc).IsPlaying);

        vc.Enabled = true;
        world.Step(Step);
        Assert.True(EngineLoop(vc).IsPlaying);
    }

    [Fact]
    public void A_dedicated_server_makes_no_sources_and_still_runs_the_engine()
    {
        // The world from the constructor goes first, so the server world needs its own ground.
        // Dispose runs on the old world again after the test, so it has to tolerate a second call.
        world.Dispose();
        using var server = EngineWorld.CreateForTests(options: new Engine.App.LaunchOptions { Server = true, BatchMode = true });
        FlatGround();
        var vc = Truck(started: true);
        server.StepSeconds(0.5f, Step);

        Assert.Null(vc.Sound.EngineAudioObject);
        Assert.All(vc.Sound.Components, c => Assert.Null(c.Source));
        Assert.True(vc.Powertrain.Engine.IsRunning);
    }

    [Fact]
    public void A_switched_off_running_sound_stays_silent()
    {
        var vc = Truck(started: true);
        world.StepSeconds(0.5f, Step);
        // Only the sound is switched off. The engine keeps running, so the silence cannot come
        // from a stop.
        vc.Sound.EngineRunningComponent.Enabled = false;
        world.StepSeconds(0.5f, Step);
        Assert.False(EngineLoop(vc).IsPlaying);
    }

    [Theory]
    [InlineData(10, 0.9f, 0.35f, 5f)]
    [InlineData(28, 0.55f, 0.8f, 14f)]
    public void The_synthesised_engine_loops_join_end_to_start_without_a_jump(int harmonics, float rolloff, float noise, float sharpness)
    {
        // The fixed seed makes the noise the same on each run, so the result is repeatable.
        var s = VehicleSoundSynth.EngineLoop(700f, 6, 19, seed: 1, harmonics, rolloff, noise, sharpness);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // Played in a loop, the last sample is followed by the first. That jump may be no larger
        // than the largest one between neighbours inside the clip, or it would be heard as a
        // click.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
        // Both rows expect 37,800 samples, so the length must not depend on harmonics, rolloff,
        // noise or sharpness.
        Assert.Equal(20 * 1890, s.Length);
    }
}
