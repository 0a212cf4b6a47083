/*
 * Checks VehicleEngineSound, which picks an engine sound instance by camera and ownership, fades
 * it and plays the starter and run-down, and also ExhaustSound. The truck helper builds a truck,
 * steps one frame and applies a preset with a different mixer group for inside and outside. Tests
 * then start or stop the engine and step the world. Exact timings matter throughout: volume moves
 * at 2 a second, and the running sound starts half a second after the starter.
 */
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Sounds;
using Kits.EngineSound;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles;

public sealed class VehicleEngineSoundTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new(new LaunchOptions { BatchMode = false });

    public VehicleEngineSoundTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    /// <summary>A catalogue truck, optionally with its cab instance taken off before its first frame.</summary>
    private (VehicleController vc, VehicleEngineSound sound) Truck(bool cabInstance = true)
    {
        var vc = TestTrucks.Build(TestTrucks.FourByTwo);
        // The cab instance has to go before the step, so that the sound finds a single instance
        // when it starts and uses it for both views.
        if (!cabInstance) EngineObject.DestroyImmediate(vc.Transform.Find(TruckSoundParts.CabInstanceName)!.GameObject);
        game.World.Step(Frame);
        var sound = vc.GetComponent<VehicleEngineSound>()!;
        var effects = GameAudio.Mixer!.FindGroup(GameAudio.EffectsGroup);
        var ui = GameAudio.Mixer!.FindGroup(GameAudio.InterfaceGroup);
        // The two views get different groups, so a test can tell from an instance's MixerGroup
        // which view was applied to it.
        sound.settingsPreset = new VehicleEngineSoundSettingsPreset { exteriorMixer = effects, interiorMixer = ui };
        sound.settingsPreset.UpdateVehicleEngineSound(sound);
        return (vc, sound);
    }

    /// <summary>
    /// Starts the engine without the starter, which makes the running sound begin within the same
    /// call.
    /// </summary>
    private void FlyingStart(VehicleController vc)
    {
        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
    }

    /// <summary>
    /// Camera 1 is the one inside the cab, and camera 0 looks from outside.
    /// </summary>
    private static void CameraInside(VehicleController vc, bool inside) => vc.CameraChanger!.SetCamera(inside ? 1 : 0);

    [Fact]
    public void With_two_instances_the_outside_one_is_heard_from_outside_and_the_cab_one_from_the_cab()
    {
        var (vc, sound) = Truck();
        // Ignition alone is enough for the outside instance to become active; the engine is never
        // started in this test.
        vc.Powertrain.Engine.Ignition = true;
        game.World.StepSeconds(0.3f, Frame);
        Assert.Equal(2, sound.res2.Length);
        Assert.Equal((0, true, false), (sound.currentActiveSound, sound.res2[0].GameObject.ActiveSelf, sound.res2[1].GameObject.ActiveSelf));

        CameraInside(vc, true);
        game.World.Step(Frame);
        Assert.Equal((1, false, true), (sound.currentActiveSound, sound.res2[0].GameObject.ActiveSelf, sound.res2[1].GameObject.ActiveSelf));
        // Wind drops to 0.2 on the instance heard in the cab, while the outside one keeps the
        // value it had.
        Assert.Equal(0.2f, sound.res2[1].WindVolume);
        Assert.Equal(1f, sound.res2[0].WindVolume);
        Assert.Same(sound.settingsPreset!.interiorMixer, sound.res2[1].MixerGroup);
    }

    [Fact]
    public void A_single_instance_is_used_inside_and_outside_and_follows_the_camera_with_its_mixer_wind_and_volume()
    {
        var (vc, sound) = Truck(cabInstance: false);
        FlyingStart(vc);
        game.World.StepSeconds(0.5f, Frame);
        var only = Assert.Single(sound.res2);
        Assert.Same(sound.settingsPreset!.exteriorMixer, only.MixerGroup);
        // The volume is rounded because comparing tuples allows no tolerance. Outside the target
        // is 0.5, and in the cab the same instance goes down to 0.25.
        Assert.Equal((1f, 0.5f), (only.WindVolume, MathF.Round(only.MasterVolume, 3)));

        CameraInside(vc, true);
        game.World.StepSeconds(0.5f, Frame);
        Assert.Same(only, sound.Current);
        Assert.Same(sound.settingsPreset.interiorMixer, only.MixerGroup);
        Assert.Equal((0.2f, 0.25f), (only.WindVolume, MathF.Round(only.MasterVolume, 3)));
    }

    [Fact]
    public void A_remote_copy_uses_the_outside_instance_in_the_opponent_flavour_without_wind_and_sounds_only_while_its_engine_runs()
    {
        var (vc, sound) = Truck(cabInstance: false);
        vc.GetComponent<TruckSettings>()!.StartClient(isOwner: false);
        // The camera is put inside on purpose. For another player's truck this must change
        // nothing, so the instance keeps the exterior group and index 0.
        CameraInside(vc, true);
        game.World.StepSeconds(0.3f, Frame);
        // There is no flying start here, so after 0.3 seconds the starter is still turning and the
        // instance must be inactive. After another 1.5 seconds the engine runs and the instance is
        // heard.
        vc.Powertrain.Engine.StartEngine();
        game.World.StepSeconds(0.3f, Frame);
        var only = sound.res2[0];
        Assert.True(vc.Powertrain.Engine.StarterActive);
        Assert.Equal(EngineSoundFlavour.Opponent, only.Flavour);
        Assert.Equal(0f, only.WindVolume);
        Assert.Same(sound.settingsPreset!.exteriorMixer, only.MixerGroup);
        Assert.False(only.GameObject.ActiveSelf);

        game.World.StepSeconds(1.5f, Frame);
        Assert.True(vc.Powertrain.Engine.IsRunning);
        Assert.True(only.GameObject.ActiveSelf);
        Assert.Equal(0.5f, only.MasterVolume, 3);
        Assert.Equal(0, sound.currentActiveSound);
    }

    [Fact]
    public void Volume_and_load_follow_their_targets_at_2_a_second()
    {
        var (vc, sound) = Truck();
        game.World.StepSeconds(0.5f, Frame);
        var outside = sound.res2[0];
        Assert.Equal(0f, outside.MasterVolume);
        FlyingStart(vc);
        float lastLoad = sound._load;
        // Each frame may move the load by at most 2 / 60, with a little room for rounding. Over
        // the six frames the volume climbs from 0 to 6 * 2 / 60 = 0.2.
        for (int i = 0; i < 6; i++)
        {
            game.World.Step(Frame);
            Assert.InRange(MathF.Abs(sound._load - lastLoad), 0f, 2f * Frame + 1e-5f);
            lastLoad = sound._load;
        }
        Assert.Equal(6 * 2f * Frame, outside.MasterVolume, 4);
        // Another 0.3 seconds would carry the volume to 0.8, but it must stop at its target of
        // 0.5.
        game.World.StepSeconds(0.3f, Frame);
        Assert.Equal(0.5f, outside.MasterVolume, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void With_the_effects_or_master_volume_at_0_the_engine_target_is_silence(float sfx, float master)
    {
        new GameObject("SettingsManager").AddComponent<SettingsManager>();
        SettingsManager.CurrentSettings!.sfxVolume = sfx;
        SettingsManager.CurrentSettings.masterVolume = master;
        var (vc, sound) = Truck();
        FlyingStart(vc);
        game.World.StepSeconds(1f, Frame);
        // The sound has started, so the zero below comes from the volume settings and not from an
        // engine that is off.
        Assert.True(sound.started);
        Assert.Equal(0f, sound.res2[0].MasterVolume);
    }

    // Columns: vertical input, shifting, braking, handbrake, release at shifting, the pedal before, the pedal after, the instance still shifting.
    [Theory]
    [InlineData(0f, false, false, 0f, true, true, false, true)]
    [InlineData(1f, true, false, 0f, true, true, false, true)]
    [InlineData(1f, true, false, 0f, false, true, true, true)]
    [InlineData(1f, true, false, 0f, false, false, false, true)]
    [InlineData(0.5f, false, false, 0f, true, false, true, false)]
    [InlineData(0.5f, false, true, 0f, true, true, false, false)]
    [InlineData(0.5f, false, true, 1f, true, true, true, false)]
    [InlineData(-0.5f, false, true, 1f, true, false, false, false)]
    [InlineData(1.5f, true, false, 0f, true, false, true, true)]
    [InlineData(2f, false, true, 0f, true, false, true, false)]
    public void The_gas_pedal_follows_its_rules_in_order(float vertical, bool shifting, bool braking, float handbrake, bool release, bool before, bool after, bool stillShifting)
    {
        // Zero input releases the pedal and ends there. Input above 1 presses it even while
        // shifting or braking. Otherwise a shift releases the pedal only if asked to and else
        // leaves it as it was. With no shift, braking releases it unless the handbrake is on, and
        // what remains is decided by the input: 0.5 presses, -0.5 does not.
        var instance = new GameObject("engine").AddComponent<EngineSoundInstance>();
        instance.GasPedalPressed = before;
        // The flag starts as true so that the result shows whether the call cleared it. It stays
        // set at zero input and during a shift.
        instance.IsShifting = true;
        VehicleEngineSound.SetGasPedal(instance, vertical, shifting, braking, handbrake, release);
        Assert.Equal((after, stillShifting), (instance.GasPedalPressed, instance.IsShifting));
    }

    [Fact]
    public void The_starter_plays_first_and_the_running_sound_starts_half_a_second_in()
    {
        var (vc, sound) = Truck();
        game.World.StepSeconds(0.5f, Frame);
        vc.Powertrain.Engine.StartEngine();
        game.World.Step(Frame);
        Assert.Same(TruckSounds.Starter, sound.startStop!.Clip);
        Assert.True(sound.startStop.IsPlaying);
        // The starter plays from the sound's own source, and the vehicle kit's start and stop
        // component is disabled beside it.
        Assert.False(vc.Sound.EngineStartStopComponent.Enabled);

        // With the single frame above, this makes about 0.42 seconds, just short of the half
        // second. The next 0.15 seconds go past it, and only then may the volume begin to rise.
        game.World.StepSeconds(0.4f, Frame);
        Assert.False(sound.started);
        Assert.Equal(0f, sound.res2[0].MasterVolume);
        game.World.StepSeconds(0.15f, Frame);
        Assert.True(sound.started);
        game.World.StepSeconds(0.1f, Frame);
        Assert.True(sound.res2[0].MasterVolume > 0f);
    }

    [Fact]
    public void A_flying_start_runs_the_sound_at_once_without_the_starter()
    {
        var (vc, sound) = Truck();
        game.World.StepSeconds(0.3f, Frame);
        FlyingStart(vc);
        // No step lies between the start and this check, so the flag must be set by the engine
        // start itself and not by a later frame.
        Assert.True(sound.started);
        game.World.Step(Frame);
        Assert.False(sound.startStop!.IsPlaying);
    }

    [Fact]
    public void Stopping_plays_the_run_down_from_0_2_seconds_in_while_the_running_sound_fades_over_half_a_second()
    {
        var (vc, sound) = Truck();
        FlyingStart(vc);
        game.World.StepSeconds(1f, Frame);
        var outside = sound.res2[0];
        Assert.Equal(0.5f, outside.MasterVolume, 3);

        vc.Powertrain.Engine.StopEngine();
        // Still in the same call, before any step, the flag is cleared and the run-down clip is
        // set 0.2 seconds in.
        Assert.False(sound.started);
        Assert.Same(TruckSounds.RunDown, sound.startStop!.Clip);
        Assert.Equal(0.2f, sound.startStop.Time, 3);
        // From 0.5 at 2 a second the fade takes a quarter of a second. Half of that leaves about
        // 0.25, and until it ends the instance must stay active and audible with its revs falling.
        game.World.StepSeconds(0.125f, Frame);
        Assert.InRange(outside.MasterVolume, 0.2f, 0.3f);
        Assert.True(sound.startStop.IsPlaying);
        Assert.True(outside.GameObject.ActiveSelf);
        Assert.InRange(outside.HeardRpm, 1f, 600f);
        Assert.True(outside.OutputVolume > 0f);
        game.World.StepSeconds(0.15f, Frame);
        Assert.Equal(0f, outside.MasterVolume);
        // One more frame is given for the instance to be switched off once its volume is zero.
        game.World.Step(Frame);
        Assert.False(outside.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_vehicle_stops_the_start_routine_and_started_keeps_its_value()
    {
        var (vc, sound) = Truck();
        game.World.StepSeconds(0.3f, Frame);
        vc.Powertrain.Engine.StartEngine();
        // At 0.2 seconds the start routine is still waiting for its half second. Disabling the
        // vehicle now must end it before it sets the flag.
        game.World.StepSeconds(0.2f, Frame);
        vc.Enabled = false;
        game.World.StepSeconds(1f, Frame);
        Assert.False(sound.isEnabled);
        Assert.False(sound.started);

        // Enabling the vehicle does not take the routine up again, so a full second later the
        // sound is enabled but still not started.
        vc.Enabled = true;
        game.World.StepSeconds(1f, Frame);
        Assert.True(sound.isEnabled);
        Assert.False(sound.started);
    }

    [Fact]
    public void Each_enable_reuses_the_start_and_stop_source()
    {
        var (vc, sound) = Truck();
        game.World.StepSeconds(0.3f, Frame);
        var first = sound.startStop;
        // The count is taken before the loop. If each enable added a source instead of reusing the
        // first, it would grow by three.
        int sources = vc.Sound.EngineAudioObject!.GetComponents<AudioSource>().Length;
        for (int i = 0; i < 3; i++)
        {
            sound.Enabled = false;
            game.World.Step(Frame);
            sound.Enabled = true;
            game.World.StepSeconds(0.3f, Frame);
        }
        Assert.NotNull(first);
        Assert.Same(first, sound.startStop);
        Assert.Equal(sources, vc.Sound.EngineAudioObject.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void A_missing_stop_clip_warns_once_and_stays_silent()
    {
        var (vc, sound) = Truck();
        // The stop clip sits at index 1 of this list, so removing that entry leaves the starter
        // and takes away the run-down.
        vc.Sound.EngineStartStopComponent.Clips.RemoveAt(1);
        FlyingStart(vc);
        game.World.StepSeconds(0.3f, Frame);
        using var log = new LogCapture();
        // The engine is stopped twice, yet the warning may appear only once.
        for (int i = 0; i < 2; i++)
        {
            vc.Powertrain.Engine.StopEngine();
            game.World.Step(Frame);
            FlyingStart(vc);
            game.World.Step(Frame);
        }
        Assert.Equal(1, log.Count("has no stop clip"));
        Assert.False(sound.startStop!.IsPlaying);
    }

    [Fact]
    public void The_exhaust_is_silent_with_the_engine_off_and_barks_at_half_the_load_off_throttle()
    {
        var (vc, _) = Truck();
        var exhaust = vc.GetComponentInChildren<ExhaustSound>()!;
        game.World.StepSeconds(0.5f, Frame);
        Assert.False(exhaust.exhaustSource!.IsPlaying);
        Assert.Equal((20f, 70f, 1f, true), (exhaust.exhaustSource.MinDistance, exhaust.exhaustSource.MaxDistance, exhaust.exhaustSource.SpatialBlend, exhaust.exhaustSource.Loop));

        FlyingStart(vc);
        // Three seconds let the exhaust's own load and the engine speed settle, so that the
        // formulas below hold to two decimals.
        game.World.StepSeconds(3f, Frame);
        var engine = vc.Powertrain.Engine;
        Assert.True(exhaust.exhaustSource.IsPlaying);
        Assert.True(engine.Rpm >= 400f);
        Assert.Equal(0.5f * engine.Load, exhaust.load, 2);
        float rpmShare = engine.Rpm / engine.RevLimiterRpm;
        // Pitch depends on load and on the share of the rev limit, volume on load alone. With a
        // load of 0.5 and half the limit, the pitch is 0.7 + 0.65 + 0.15 = 1.5 and the volume is
        // 0.2 + 0.4 = 0.6.
        Assert.Equal(0.7f + 1.3f * exhaust.load + 0.3f * rpmShare, exhaust.exhaustSource.Pitch, 2);
        Assert.Equal(0.2f + 0.8f * exhaust.load, exhaust.exhaustSource.Volume, 2);

        // A lower idle keeps the engine running but under 400 revolutions, where the exhaust must
        // be silent even though the engine is on.
        engine.IdleRpm = 300f;
        game.World.StepSeconds(3f, Frame);
        Assert.True(engine.IsRunning);
        Assert.InRange(engine.Rpm, 1f, 399f);
        Assert.False(exhaust.exhaustSource.IsPlaying);

        // Idle goes back up before the stop, so the silence that follows is due to the stopped
        // engine.
        engine.IdleRpm = 600f;
        engine.StopEngine();
        game.World.Step(Frame);
        Assert.False(exhaust.exhaustSource.IsPlaying);

        using var log = new LogCapture();
        // Without its volume curve the exhaust has to stay silent, and over ten frames it may
        // report the missing curve only once.
        exhaust.volumeCurve = null;
        FlyingStart(vc);
        game.World.StepFrames(10, Frame);
        Assert.False(exhaust.exhaustSource.IsPlaying);
        Assert.Equal(1, log.Count("has no curve"));
    }
}
