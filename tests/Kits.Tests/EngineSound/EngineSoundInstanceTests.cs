/*
 * Checks how an EngineSoundInstance turns engine speed, pedal, load, gear change and car speed
 * into layer weights, pitches, volumes and playing voices. Each test builds a bank and an instance
 * with the helpers, sets inputs, advances time and reads the results. Calling Step on the instance
 * computes its levels alone, while stepping the world runs the whole frame, which the tests that
 * look at audio sources rely on. No sound device is opened here.
 */
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Kits.EngineSound;

namespace Kits.Tests.EngineSound;

public sealed class EngineSoundInstanceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// One second of silence: 8000 samples on one channel at 8000 Hz. The tests read volumes,
    /// pitches and voice counts, so the content of the clip does not matter.
    /// </summary>
    private static readonly AudioClip Tone = AudioClip.Create("tone", new float[8000], 1, 8000);

    /// <summary>
    /// Batch mode must be off, because an instance in a batch world makes no audio sources. xUnit
    /// builds the class anew for each test and each theory row, so no world is shared between them.
    /// </summary>
    private readonly EngineWorld world = EngineWorld.CreateForTests(options: new LaunchOptions { BatchMode = false });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each speed becomes a layer with an on-load and an off-load loop, and two more loops serve
    /// the whole engine. A player instance with n layers therefore gets 2n + 2 sources: 6 for two
    /// layers, 8 for three.
    /// </summary>
    private static EngineSoundBank Bank(params float[] rpms) =>
        new("test", rpms.Select(r => new EngineSoundLayer(r, Tone, Tone)), Tone, Tone);

    private static EngineSoundInstance Instance(EngineSoundBank? bank, EngineSoundFlavour flavour = EngineSoundFlavour.Player)
    {
        var instance = new GameObject("engine").AddComponent<EngineSoundInstance>();
        instance.Bank = bank;
        instance.Flavour = flavour;
        return instance;
    }

    private static IEnumerable<AudioSource> Playing(EngineSoundInstance instance) =>
        instance.GameObject.GetComponents<AudioSource>().Where(s => s.IsPlaying);

    // Columns: engine speed, the weight of each layer made at 600, 1200 and 1800 rpm.
    [Theory]
    [InlineData(300f, 1f, 0f, 0f)]
    [InlineData(600f, 1f, 0f, 0f)]
    [InlineData(900f, 0.7071f, 0.7071f, 0f)]
    [InlineData(1200f, 0f, 1f, 0f)]
    [InlineData(1650f, 0f, 0.3827f, 0.9239f)]
    [InlineData(2100f, 0f, 0f, 1f)]
    public void The_two_layers_around_the_engine_speed_crossfade_with_equal_power(float rpm, float low, float mid, float high)
    {
        // The layers are given out of order, yet the weights are expected from the lowest speed to
        // the highest. At 900 rpm, halfway from 600 to 1200, both weights are cos 45° = 0.7071. At
        // 1650, three quarters of the way from 1200 to 1800, they are cos 67.5° = 0.3827 and sin
        // 67.5° = 0.9239. The squares add up to 1, and outside the range the end layer plays
        // alone.
        var instance = Instance(Bank(1200f, 600f, 1800f));
        instance.RpmLimit = 2100f;
        instance.CurrentRpm = rpm;
        instance.Step(Frame);
        Assert.Equal(new[] { low, mid, high }, instance.LayerWeights.Select(w => MathF.Round(w, 4)));
    }

    [Fact]
    public void Each_layer_is_pitched_by_engine_speed_over_the_speed_it_was_made_at_and_the_pedal_brings_the_on_load_loops_in()
    {
        var instance = Instance(Bank(600f, 1200f));
        instance.CurrentRpm = 900f;
        world.StepFrames(3, Frame);
        var sources = instance.GameObject.GetComponents<AudioSource>();
        // The sources come in layer order, on-load before off-load: 0 and 1 belong to 600 rpm, 2
        // and 3 to 1200. At 900 rpm the pitches are 900 / 600 = 1.5 and 900 / 1200 = 0.75. With
        // the pedal up, the on-load loop has no volume.
        Assert.Equal(6, sources.Length);
        Assert.Equal(1.5f, sources[0].Pitch, 3);
        Assert.Equal(0.75f, sources[2].Pitch, 3);
        float offLoadBefore = sources[1].Volume;
        Assert.Equal(0f, sources[0].Volume);

        instance.GasPedalPressed = true;
        instance.EngineLoad = 1f;
        // The share moves over time rather than jumping, and half a second is enough for it to
        // arrive at exactly 1.
        world.StepSeconds(0.5f, Frame);
        Assert.Equal(1f, instance.OnLoadShare);
        Assert.True(sources[0].Volume > 0.5f);
        Assert.True(sources[1].Volume < offLoadBefore / 10f);
    }

    [Fact]
    public void A_gear_change_dips_the_sound_and_drops_the_on_load_loops_until_the_gear_is_in()
    {
        var instance = Instance(Bank(600f, 1200f));
        instance.CurrentRpm = 1000f;
        instance.GasPedalPressed = true;
        instance.EngineLoad = 0.8f;
        // Lets volume and load share settle first, so the drop measured below comes from the gear
        // change alone.
        world.StepSeconds(0.5f, Frame);
        Assert.Equal(1f, instance.OutputVolume);

        instance.IsShifting = true;
        // Pedal and load stay as they were, so only IsShifting can push the on-load share down.
        world.StepSeconds(0.2f, Frame);
        Assert.Equal(EngineSoundInstance.ShiftCutLevel, instance.OutputVolume, 3);
        Assert.True(instance.OnLoadShare < 0.1f);

        instance.IsShifting = false;
        world.StepSeconds(0.3f, Frame);
        Assert.Equal(1f, instance.OutputVolume);
        // With the gear in, the share returns to the engine load of 0.8 rather than to 1.
        Assert.Equal(0.8f, instance.OnLoadShare, 3);
    }

    [Fact]
    public void The_opponent_flavour_plays_half_the_voices_without_wind_but_with_the_beeper()
    {
        var player = Instance(Bank(600f, 1200f, 1800f));
        var opponent = Instance(Bank(600f, 1200f, 1800f), EngineSoundFlavour.Opponent);
        foreach (var i in new[] { player, opponent })
        {
            i.CurrentRpm = 900f;
            i.CarSpeed = 60f;
            i.IsReversing = true;
        }
        world.StepFrames(3, Frame);

        // The player has 3 × 2 layer loops plus wind and beeper, 8 in all; the opponent has one
        // loop for each of 3 layers plus the beeper, 4 in all. At 900 rpm two layers sound, and
        // with the pedal up the player's on-load loops are still. That leaves 2 + wind + beeper =
        // 4 voices for the player and 2 + beeper = 3 for the opponent.
        Assert.Equal(8, player.GameObject.GetComponents<AudioSource>().Length);
        Assert.Equal(4, opponent.GameObject.GetComponents<AudioSource>().Length);
        Assert.Equal(4, player.PlayingVoices);
        Assert.Equal(3, opponent.PlayingVoices);
        Assert.True(player.WindLevel > 0f);
        Assert.Equal(0f, opponent.WindLevel);
    }

    [Fact]
    public void Wind_grows_with_the_square_of_speed_and_its_own_volume()
    {
        var instance = Instance(Bank(600f));
        instance.CurrentRpm = 600f;
        instance.CarMaxSpeed = 200f;
        instance.WindVolume = 0.5f;
        instance.CarSpeed = 100f;
        instance.Step(Frame);
        // The level is (speed / top speed)² × wind volume: (100 / 200)² × 0.5 = 0.125, and at top
        // speed 1 × 0.5 = 0.5.
        Assert.Equal(0.125f, instance.WindLevel, 4);
        instance.CarSpeed = 200f;
        instance.Step(Frame);
        Assert.Equal(0.5f, instance.WindLevel, 4);
    }

    [Fact]
    public void A_stopped_engine_is_silent_and_a_simulated_pedal_reads_a_rising_engine_speed()
    {
        var instance = Instance(Bank(600f, 1200f));
        instance.SimulatedGasPedal = true;
        instance.CurrentRpm = 0f;
        world.StepFrames(3, Frame);
        Assert.Equal(0, instance.PlayingVoices);
        Assert.Equal(0f, instance.OutputVolume);

        instance.CurrentRpm = 700f;
        // One frame at 700 rpm gets the jump from standstill over with, so the pedal is then
        // judged on a steady rise of 10 rpm a frame, which is 600 rpm a second.
        world.Step(Frame);
        for (int i = 0; i < 10; i++)
        {
            instance.CurrentRpm += 10f;
            world.Step(Frame);
        }
        Assert.True(instance.PedalHeld);
        // GasPedalPressed is never set here; the pedal counts as released once the speed has
        // stopped rising for two frames.
        world.StepFrames(2, Frame);
        Assert.False(instance.PedalHeld);
    }

    [Fact]
    public void A_stopped_engine_is_heard_running_down_and_a_rising_speed_is_heard_at_once()
    {
        var instance = Instance(Bank(600f, 1200f));
        instance.CurrentRpm = 1200f;
        instance.Step(Frame);
        // One step is enough for a rise to be heard in full; only a fall is slowed down.
        Assert.Equal(1200f, instance.HeardRpm);

        instance.CurrentRpm = 0f;
        world.StepSeconds(0.3f, Frame);
        // In 0.3 s the heard speed falls by about 450 rpm, from 1200 to 750, although the input is
        // already 0. The off-load loop of the 1200 layer, source 3, is pitched by that heard
        // speed: 750 / 1200 = 0.625. The next 0.6 s is more than the remaining 750 rpm needs, so
        // the speed ends at 0 and the voices stop.
        Assert.Equal(1200f - 0.3f * EngineSoundInstance.RunDownRpmPerSecond, instance.HeardRpm, 0);
        Assert.True(instance.PlayingVoices > 0);
        Assert.Equal(750f / 1200f, instance.GameObject.GetComponents<AudioSource>()[3].Pitch, 2);
        world.StepSeconds(0.6f, Frame);
        Assert.Equal(0f, instance.HeardRpm);
        Assert.Equal(0, instance.PlayingVoices);
    }

    [Fact]
    public void Beyond_its_hearing_distance_from_its_listener_the_instance_stops_its_voices()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var instance = Instance(Bank(600f, 1200f));
        instance.Listener = ears;
        instance.CurrentRpm = 800f;
        instance.MaxDistance = 100f;
        world.StepFrames(2, Frame);
        Assert.True(instance.Audible);
        // 800 rpm lies between the two layers and the pedal is up, so the two off-load loops are
        // the voices that play.
        Assert.Equal(2, instance.PlayingVoices);

        // The engine stays at the origin, so the listener is now 150 away, beyond the limit of
        // 100.
        ears.Transform.Position = new Vector3(0, 0, 150);
        world.StepFrames(2, Frame);
        Assert.False(instance.Audible);
        Assert.Equal(0, instance.PlayingVoices);
    }

    [Fact]
    public void A_missing_bank_or_loop_is_warned_about_once_and_stays_silent()
    {
        using var log = new LogCapture();
        var none = Instance(null);
        none.CurrentRpm = 800f;
        // Each layer lacks a different loop, and wind and beeper are missing too. Only the two
        // loops that exist get a source, so no source is left without a clip.
        var holes = Instance(new EngineSoundBank("holes", [new EngineSoundLayer(600f, null, Tone), new EngineSoundLayer(1200f, Tone, null)], null, null));
        holes.CurrentRpm = 800f;
        world.StepFrames(10, Frame);

        Assert.Equal(1, log.Count("has no sound bank"));
        Assert.Equal(1, log.Count("bank 'holes' lacks some loops"));
        Assert.Empty(none.GameObject.GetComponents<AudioSource>());
        Assert.Equal(2, holes.GameObject.GetComponents<AudioSource>().Length);
        Assert.All(Playing(holes), s => Assert.Same(Tone, s.Clip));
    }

    [Fact]
    public void A_bank_still_being_made_is_taken_once_done_and_a_failed_one_is_reported()
    {
        var making = new TaskCompletionSource<EngineSoundBank?>();
        var instance = Instance(null);
        // The task stays unfinished until SetResult, and while it is pending the instance must not
        // warn that it has no bank.
        instance.PendingBank = making.Task;
        instance.CurrentRpm = 800f;
        using var log = new LogCapture();
        world.StepFrames(3, Frame);
        Assert.Empty(log.Entries);

        var bank = Bank(600f);
        making.SetResult(bank);
        world.StepFrames(2, Frame);
        Assert.Same(bank, instance.Bank);
        // One layer with the pedal up gives a single voice, its off-load loop.
        Assert.Equal(1, instance.PlayingVoices);

        var failing = Instance(null);
        failing.PendingBank = Task.FromException<EngineSoundBank?>(new InvalidOperationException("out of memory"));
        world.Step(Frame);
        Assert.True(log.Contains("could not be made (out of memory)"));
    }

    [Fact]
    public void A_batch_run_makes_no_source_but_follows_the_inputs()
    {
        // Leaving out the options gives a batch world. It is created before the instance, which
        // therefore belongs to it and moves with its steps, not with those of the world in the
        // field.
        using var batch = EngineWorld.CreateForTests();
        var instance = Instance(Bank(600f, 1200f));
        instance.CurrentRpm = 900f;
        instance.GasPedalPressed = true;
        batch.StepSeconds(0.5f, Frame);
        Assert.Empty(instance.GameObject.GetComponents<AudioSource>());
        Assert.Equal(1f, instance.OutputVolume);
        Assert.True(instance.OnLoadShare > 0f);
    }
}
