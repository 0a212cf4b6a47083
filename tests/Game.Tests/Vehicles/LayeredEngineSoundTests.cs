/*
 * Checks how the layered engine sounds turn engine speed into the volume and pitch of several
 * audio sources. The first tests put a SimpleEngineSound or AdvancedEngineSound on a bare object,
 * set rpmPercent by hand and step the world before reading the sources. The last two build a whole
 * truck and work the sound through its powertrain, so they also cover when the sources are made,
 * started and stopped. xUnit makes a new instance of the class for each test, so each one gets its
 * own world and disposes it afterwards.
 */
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Vehicles.Sounds;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles;

public sealed class LayeredEngineSoundTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Silent samples are enough, since the tests read volumes, pitches and play states rather than
    /// the output. One clip serves every layer.
    /// </summary>
    private static readonly AudioClip Loop = AudioClip.Create("layer", new float[8000], 1, 8000);

    private readonly GameTestWorld game = new(new LaunchOptions { BatchMode = false });

    public void Dispose() => game.Dispose();

    /// <summary>A sound that follows its inputs within one frame (smoothing as fast as it goes).</summary>
    private static T Immediate<T>(T sound) where T : Component
    {
        // With a smoothness of 1000 the levels reach their targets within a 1/60 s frame, so tests
        // can compare them with exact curve values. A component of another type passes through
        // unchanged.
        switch (sound)
        {
            case SimpleEngineSound simple:
                simple.smoothness = simple.exhaustSmoothness = 1000f;
                break;
            case AdvancedEngineSound advanced:
                advanced.smoothness = advanced.exhaustSmoothness = 1000f;
                break;
        }
        return sound;
    }

    private SimpleEngineSound Simple(AudioClip? idle, AudioClip? main, AudioClip? exhaust)
    {
        var go = new GameObject("simple");
        // The object stays inactive until its clips are assigned, so the sound does not start up
        // without them. The step after activation gives it a first frame before the test touches
        // it.
        go.SetActive(false);
        var sound = Immediate(go.AddComponent<SimpleEngineSound>());
        (sound.idleClip, sound.singleClip, sound.exhaustClip) = (idle, main, exhaust);
        go.SetActive(true);
        game.World.Step(Frame);
        return sound;
    }

    // Columns: engine-speed fraction, the idle layer's share of its level, the main layer's share of its level.
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0f)]
    [InlineData(0.15f, 0.75f, 0.25f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(0.9f, 0f, 1f)]
    public void The_idle_and_main_layers_crossfade_linearly_over_the_default_band(float rpm, float idleShare, float mainShare)
    {
        var sound = Simple(Loop, Loop, Loop);
        sound.rpmPercent = rpm;
        game.World.Step(Frame);
        // The expected volume is the layer's share times its full level. The rows fit a band from
        // 0.1 to 0.3: at 0.15 the main share is (0.15 - 0.1) / 0.2 = 0.25, and the idle layer
        // keeps 0.75.
        float idleFull = sound.idleVolumeCurve!.Evaluate(rpm) * sound.idleVolume;
        float mainFull = sound.singleVolumeCurve!.Evaluate(rpm);
        Assert.Equal(idleShare * idleFull, sound.sourceIdle!.Volume, 3);
        Assert.Equal(mainShare * mainFull, sound.sourceEngineMain!.Volume, 3);
        Assert.Equal(sound.singlePitchCurve!.Evaluate(rpm), sound.sourceEngineMain.Pitch, 3);
        // The exhaust takes no part in the crossfade: its level is its own curve times 0.2 in
        // every row.
        Assert.Equal(0.2f * sound.exhaustVolumeByRpmCurve!.Evaluate(rpm), sound.sourceExhaust!.Volume, 3);
    }

    [Fact]
    public void A_missing_clip_leaves_its_source_silent_and_untouched_and_a_missing_exhaust_clip_makes_no_exhaust_source()
    {
        // Capturing starts before the sound is built, so a warning raised during setup is counted
        // too.
        using var log = new LogCapture();
        var sound = Simple(null, Loop, null);
        // This speed lies below the crossfade band, where the idle layer would carry the sound, so
        // its missing clip matters here.
        sound.rpmPercent = 0.05f;
        game.World.StepFrames(3, Frame);

        Assert.NotNull(sound.sourceIdle);
        Assert.Null(sound.sourceIdle.Clip);
        Assert.False(sound.sourceIdle.IsPlaying);
        Assert.Equal((1f, 1f), (sound.sourceIdle.Volume, sound.sourceIdle.Pitch));
        Assert.Null(sound.sourceExhaust);
        // The two sources are the idle one, made even without a clip, and the main one.
        Assert.Equal(2, sound.GameObject.GetComponents<AudioSource>().Length);
        Assert.True(sound.sourceEngineMain!.IsPlaying);
        Assert.Equal(1, log.Count("has no idle clip"));
    }

    [Fact]
    public void A_missing_curve_silences_its_layer_with_one_warning_and_the_other_layers_play_on()
    {
        var sound = Simple(Loop, Loop, Loop);
        using var log = new LogCapture();
        // The curves are removed after the first frame, so their loss is met while the layers
        // already play.
        sound.idleVolumeCurve = null;
        sound.exhaustVolumeByRpmCurve = null;
        sound.rpmPercent = 0.2f;
        game.World.StepFrames(5, Frame);

        Assert.Equal(0f, sound.sourceIdle!.Volume);
        Assert.Equal(0f, sound.sourceExhaust!.Volume);
        // At 0.2 the main share is 0.5, so a volume above 0.3 needs a main curve value above 0.6.
        Assert.True(sound.sourceEngineMain!.Volume > 0.3f);
        // Two curves are missing for five frames, yet one warning is expected for the whole sound.
        Assert.Equal(1, log.Count("curve missing"));
    }

    [Fact]
    public void Three_clips_at_half_speed_without_load_play_the_mid_layer_alone_at_the_master_volume()
    {
        var go = new GameObject("advanced");
        go.SetActive(false);
        var sound = Immediate(go.AddComponent<AdvancedEngineSound>());
        (sound.idleClip, sound.midClip, sound.highClip, sound.exhaustClip) = (Loop, Loop, Loop, Loop);
        sound.masterVolume = 0.7f;
        go.SetActive(true);
        sound.rpmPercent = 0.5f;
        game.World.StepFrames(2, Frame);

        Assert.Equal(0f, sound.source1!.Volume, 4);
        Assert.Equal(0.7f, sound.source2!.Volume, 4);
        Assert.Equal(0f, sound.source3!.Volume, 4);
        Assert.Equal(sound.midPitchCurve!.Evaluate(0.5f), sound.source2.Pitch, 4);
        // The exhaust curve is read at 0 because no load is set; the engine speed of 0.5 does not
        // enter it.
        Assert.Equal(0.7f * sound.exhaustVolumeCurve!.Evaluate(0f), sound.sourceExhaust!.Volume, 4);
        Assert.All(new[] { sound.source1, sound.source2, sound.source3, sound.sourceExhaust }, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void The_urban_truck_is_heard_through_the_layered_sound_which_starts_and_stops_with_its_engine()
    {
        TestTrucks.FlatGround();
        var vc = TestTrucks.Build(TruckSoundParts.LayeredEngineTruck);
        game.World.StepFrames(2, Frame);
        var sound = vc.GetComponentInChildren<SimpleEngineSound>()!;
        Assert.Null(vc.GetComponent<VehicleEngineSound>());
        // Two frames have run with the engine off and the source does not exist yet: it comes with
        // the engine's start.
        Assert.Null(sound.sourceIdle);

        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
        game.World.StepSeconds(0.5f, Frame);
        Assert.True(sound.sourceEngineMain!.IsPlaying);
        Assert.Equal(vc.Powertrain.Engine.RpmPercent, sound.rpmPercent);
        // The vehicle kit's own running sound has to be off, or the engine would be heard twice.
        Assert.False(vc.Sound.EngineRunningComponent.Enabled);

        vc.Powertrain.Engine.StopEngine();
        game.World.Step(Frame);
        Assert.False(sound.sourceEngineMain.IsPlaying);
    }

    [Fact]
    public void A_stop_within_the_start_delay_leaves_the_sound_off()
    {
        TestTrucks.FlatGround();
        var vc = TestTrucks.Build(TruckSoundParts.LayeredEngineTruck);
        var driver = vc.GetComponentInChildren<SimpleEngineSoundVehicle>()!;
        driver.delayStartEngine = 0.5f;
        game.World.StepFrames(2, Frame);

        vc.Powertrain.Engine.FlyingStart = true;
        vc.Powertrain.Engine.StartEngine();
        // 0.2 s lies inside the 0.5 s delay, so the stop comes while the start is still pending.
        // The further 1 s runs past the moment it was due, which would expose a start that was not
        // cancelled.
        game.World.StepSeconds(0.2f, Frame);
        vc.Powertrain.Engine.StopEngine();
        game.World.StepSeconds(1f, Frame);

        Assert.False(driver.simpleEngineSound!.started);
        Assert.Null(driver.simpleEngineSound.sourceIdle);
    }
}
