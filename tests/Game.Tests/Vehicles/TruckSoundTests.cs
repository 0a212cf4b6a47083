/*
 * Checks what a truck sounds like in the running game: its volume, mixer groups, engine, engine
 * brake and axle hiss, and that batch and server runs make no audio sources. The first class runs
 * a world with batch mode off, because sources exist only there, and drives the truck through its
 * powertrain and TruckSettings before reading the resulting sources. The second class counts
 * sources under different launch options, and the third runs the effects without any. Sound
 * follows simulated time, so each change needs a world step before most of its results can be
 * read.
 */
using Engine.App;
using Engine.Audio;
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Sounds;
using Game.Garage;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Sound;

namespace Game.Tests.Vehicles;

public sealed class TruckSoundTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Batch mode has to be off here. In a batch run the truck gets no audio sources, and the tests
    /// below would find nulls in their place.
    /// </summary>
    private readonly GameTestWorld game = new(new LaunchOptions { BatchMode = false });

    public TruckSoundTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Puts a settings manager into the world and returns its live settings object. Without this
    /// call CurrentSettings is null, so tests that need volumes call it before they build the
    /// truck.
    /// </summary>
    private static GameSettings WithSettings()
    {
        new GameObject("SettingsManager").AddComponent<SettingsManager>();
        return SettingsManager.CurrentSettings!;
    }

    /// <summary>
    /// Builds the truck and gives it one frame, so its components have started before a test
    /// touches them.
    /// </summary>
    private (VehicleController vc, TruckSettings settings) Truck(string key = TestTrucks.FourByTwo)
    {
        var vc = TestTrucks.Build(key);
        game.World.Step(Frame);
        return (vc, vc.GetComponent<TruckSettings>()!);
    }

    /// <summary>
    /// A flying start skips the starter. The engine sound then rises at 2 a second, so half a
    /// second is more than enough to reach its target of 0.5.
    /// </summary>
    private void RunEngine(VehicleController vc)
    {
        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
        game.World.StepSeconds(0.5f, Frame);
    }

    /// <summary>
    /// The two volumes are multiplied, so 0.5 and 0.8 give 0.4, and a zero in either one silences
    /// the truck.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void The_trucks_sound_volume_is_the_effects_volume_times_the_master_volume(float sfx, float master, float expected)
    {
        var settings = WithSettings();
        settings.sfxVolume = sfx;
        settings.masterVolume = master;
        var (vc, _) = Truck();
        game.World.Step(Frame);
        Assert.Equal(expected, vc.Sound.MasterVolume, 4);
    }

    [Fact]
    public void Without_settings_the_volume_is_left_as_it_is()
    {
        var (vc, settings) = Truck();
        vc.Sound.MasterVolume = 0.7f;
        // There is no settings manager in this world and null is handed over as well. The volume
        // set by hand must survive both the call and the frames after it.
        settings.OnSettingsChanged(null);
        game.World.StepFrames(3, Frame);
        Assert.Null(SettingsManager.CurrentSettings);
        Assert.Equal(0.7f, vc.Sound.MasterVolume);
    }

    [Fact]
    public void A_settings_change_reaches_the_running_engine_of_another_players_truck_too()
    {
        var live = WithSettings();
        var (vc, settings) = Truck();
        settings.StartClient(isOwner: false);
        RunEngine(vc);
        var outside = vc.GetComponent<VehicleEngineSound>()!.res2[0];
        Assert.Equal(0.5f, outside.MasterVolume, 3);

        // The values are changed on the live object and nobody is notified, so the truck has to
        // pick them up while it runs. The truck's volume becomes 0.5 * 0.5 = 0.25, and the engine
        // instance scales its own 0.5 by that to 0.125.
        live.sfxVolume = 0.5f;
        live.masterVolume = 0.5f;
        game.World.StepSeconds(0.5f, Frame);
        Assert.Equal(0.25f, vc.Sound.MasterVolume, 4);
        Assert.Equal(0.5f * 0.25f, outside.MasterVolume, 3);
    }

    [Fact]
    public void The_truck_is_fully_spatial_and_heard_through_the_effects_group_from_its_engine()
    {
        var (vc, _) = Truck();
        game.World.Step(Frame);
        var effects = GameAudio.Mixer!.FindGroup(GameAudio.EffectsGroup);

        Assert.Equal(1f, vc.Sound.SpatialBlend);
        Assert.Equal(SoundManager.EngineAudioObjectName, vc.Sound.EngineAudioObject!.Name);
        // Each component of the sound manager must have a source that is fully spatial, shares one
        // priority, feeds the effects group and has at least one clip to play.
        foreach (var component in vc.Sound.Components)
        {
            Assert.Equal(1f, component.Source!.SpatialBlend);
            Assert.Equal(SoundComponent.Priority, component.Source.Priority);
            Assert.Same(effects, component.Source.OutputAudioMixerGroup);
            Assert.NotEmpty(component.Clips);
        }
    }

    [Fact]
    public void Another_players_truck_sounds_its_starter_and_engine_when_its_owner_starts_it()
    {
        var (vc, settings) = Truck();
        settings.StartClient(isOwner: false);
        game.World.StepSeconds(0.3f, Frame);
        var engineSound = vc.GetComponent<VehicleEngineSound>()!;
        // This is the state a remote owner would send. The local copy never starts its engine
        // itself, so the sounds below must come from applying this state.
        var owner = new VehicleMultiplayerState { engineRunning = true, engineAngularVelocity = 70f, shiftInto = Transmission.NoGearRequest };

        vc.ApplyMultiplayerState(owner);
        game.World.Step(Frame);
        Assert.True(engineSound.startStop!.IsPlaying);
        Assert.Same(TruckSounds.Starter, engineSound.startStop.Clip);
        // Stepping the world advances simulated time only, so the sound bank is waited for in real
        // time. SpinUntil returns false after 10 seconds, which fails the test instead of letting
        // it go on without the bank.
        Assert.True(SpinWait.SpinUntil(() => TruckSounds.Bank.IsCompleted, 10_000));
        // The state is applied again before each of 90 frames, which is one and a half seconds, as
        // if the owner kept sending it. That covers the starter and the rise of the running sound.
        for (int i = 0; i < 90; i++)
        {
            vc.ApplyMultiplayerState(owner);
            game.World.Step(Frame);
        }
        var outside = engineSound.res2[0];
        Assert.Same(outside, engineSound.Current);
        Assert.Equal(Kits.EngineSound.EngineSoundFlavour.Opponent, outside.Flavour);
        Assert.True(outside.GameObject.ActiveSelf);
        Assert.Equal(0.5f, outside.MasterVolume, 3);
        Assert.True(outside.PlayingVoices > 0);
        // The running sound comes from the engine instance's voices, so the vehicle kit's own
        // running loop must stay silent beside it.
        Assert.False(vc.Sound.EngineRunningComponent.Source!.IsPlaying);
    }

    [Fact]
    public void The_engine_brake_loop_plays_while_switched_on_with_the_engine_running()
    {
        var (vc, settings) = Truck();
        RunEngine(vc);
        var brake = vc.GetComponent<TruckSfxController>()!.engineBrake;
        Assert.Same(GameResources.Instance!.trucks.engineBrakeDefaultSfx, brake.Clip());
        Assert.True(brake.audioSource!.Loop);

        settings.EngineBrakeState = true;
        game.World.Step(Frame);
        Assert.True(brake.IsPlaying());
        Assert.InRange(brake.audioSource.Pitch, 0.5f, 1.3f);

        // Stopping the engine silences the loop although the switch stays on, and the next start
        // brings it back without the switch being touched.
        vc.Powertrain.Engine.StopEngine();
        game.World.Step(Frame);
        Assert.False(brake.IsPlaying());

        RunEngine(vc);
        Assert.True(brake.IsPlaying());
        // The same voice must still be there half a second later with its position moved on, which
        // shows that the loop is not restarted each frame.
        var voice = brake.audioSource.Voices.Single();
        game.World.StepSeconds(0.5f, Frame);
        Assert.Same(voice, brake.audioSource.Voices.Single());
        Assert.True(voice.Position > 0.4f);
        settings.EngineBrakeState = false;
        game.World.Step(Frame);
        Assert.False(brake.IsPlaying());
    }

    [Fact]
    public void Lowering_the_lift_axle_hisses_and_any_other_change_fades_the_hiss_out()
    {
        var (vc, settings) = Truck(TestTrucks.SixByTwo);
        game.World.StepSeconds(0.5f, Frame);
        var air = vc.GetComponent<TruckSfxController>()!.airRelease;
        var axle = settings.pneumaticAxleModule!.Module;

        // The hiss starts within this call, with no world step between the change and the checks.
        axle.ChangeState(PneumaticAxleModule.PneumaticState.ToDown);
        Assert.True(air.IsPlaying());
        Assert.Same(GameResources.Instance!.trucks.axleLiftAirPressureSfx, air.audioSource!.Clip);
        Assert.InRange(air.SourceVolume(), 0.8f, 1f);

        axle.ChangeState(PneumaticAxleModule.PneumaticState.Air);
        // A tenth of a second into the fade the hiss is still playing but clearly quieter.
        game.World.StepSeconds(0.1f, Frame);
        Assert.True(air.IsPlaying());
        Assert.InRange(air.SourceVolume(), 0.01f, 0.7f);

        // Lowering again during the fade must win over it and bring the hiss back to at least 0.8.
        axle.ChangeState(PneumaticAxleModule.PneumaticState.ToDown);
        game.World.StepSeconds(0.2f, Frame);
        Assert.True(air.IsPlaying());
        Assert.InRange(air.SourceVolume(), 0.8f, 1f);

        axle.ChangeState(PneumaticAxleModule.PneumaticState.Ground);
        // This time the fade is left to finish. The source has to stop, and the routine field has
        // to be null again.
        game.World.StepSeconds(0.3f, Frame);
        Assert.False(air.IsPlaying());
        Assert.Null(air.currentFadeRoutine);
    }

    [Fact]
    public void Effects_wait_for_the_mixer_group_and_start_once_it_is_set()
    {
        var (vc, _) = Truck();
        var group = vc.Sound.OtherMixerGroup;
        var sfx = vc.GetComponent<TruckSfxController>()!;
        game.World.Step(Frame);
        Assert.Equal(2, sfx.components.Count);

        // The second truck loses its mixer group before its first frame, so its effects have
        // nothing to attach to. They stay unbuilt for a whole second and appear soon after the
        // group is set, with the same two components as the first truck.
        var other = TestTrucks.Build(TestTrucks.FourByTwo);
        other.Sound.OtherMixerGroup = null;
        game.World.StepSeconds(1f, Frame);
        var waiting = other.GetComponent<TruckSfxController>()!;
        Assert.Empty(waiting.components);

        other.Sound.OtherMixerGroup = group;
        game.World.StepSeconds(0.3f, Frame);
        Assert.Equal(2, waiting.components.Count);
        Assert.All(waiting.components, c => Assert.Same(group, c.audioSource!.OutputAudioMixerGroup));
    }
}

/// <summary>
/// Builds the world inside the test rather than in a field, because the launch options differ from
/// case to case.
/// </summary>
public sealed class TruckSoundSourceCountTests
{
    /// <summary>
    /// Inactive objects are counted too, so a source that is merely switched off still shows up.
    /// </summary>
    private static int Sources(GameObject root) => root.GetComponentsInChildren<AudioSource>(includeInactive: true).Length;

    // Columns: batch run, dedicated server, whether the rig makes sources at all.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_spawned_truck_and_its_trailer_make_no_audio_source_in_a_batch_run_or_on_the_dedicated_server(bool batch, bool server, bool heard)
    {
        using var game = new GameTestWorld(new LaunchOptions { BatchMode = batch, Server = server });
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(TestTrucks.SixByTwo);
        var trailer = new GameObject("trailer");
        // The trailer is built from the first catalogue entry, so that the sources its template
        // would add are covered as well.
        TrailerTemplates.Build(trailer, ReboqueDataListSO.GetDataList()!.GetReboque(0));
        truck.Powertrain.Engine.FlyingStart = true;
        truck.Powertrain.Engine.StartEngine();
        var settings = truck.GetComponent<TruckSettings>()!;
        game.World.StepSeconds(0.5f, 1f / 60f);
        // The engine is already running here. Switching on the engine brake and lowering the axle
        // also sets off the effects that could ask for a source late.
        settings.EngineBrakeState = true;
        settings.pneumaticAxleModule!.Module.ChangeState(PneumaticAxleModule.PneumaticState.ToDown);
        game.World.StepSeconds(0.5f, 1f / 60f);

        // The audible case asks for a minimum, so further sources on the truck do not break it.
        // The silent cases demand exactly zero on both truck and trailer.
        if (heard) Assert.True(Sources(truck.GameObject) >= 6, $"only {Sources(truck.GameObject)} sources on the truck");
        else Assert.Equal((0, 0), (Sources(truck.GameObject), Sources(trailer)));
    }
}

/// <summary>
/// Uses the test world without passing any options, where effect components carry no audio source,
/// and checks that their use still works.
/// </summary>
public sealed class BatchTruckSoundTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public BatchTruckSoundTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_batch_run_makes_no_effect_sources_and_runs_the_truck_silently()
    {
        var vc = TestTrucks.Build(TestTrucks.SixByTwo);
        game.World.StepSeconds(0.5f, 1f / 60f);
        var sfx = vc.GetComponent<TruckSfxController>()!;
        Assert.All(sfx.components, c => Assert.Null(c.audioSource));

        // Both effects are triggered although they have no source. Starting them and asking
        // whether they play must cope with the null and report false.
        vc.GetComponent<TruckSettings>()!.EngineBrakeState = true;
        vc.GetComponent<TruckSettings>()!.pneumaticAxleModule!.Module.ChangeState(PneumaticAxleModule.PneumaticState.ToDown);
        game.World.StepSeconds(0.5f, 1f / 60f);
        Assert.All(sfx.components, c => Assert.False(c.IsPlaying()));
    }
}
