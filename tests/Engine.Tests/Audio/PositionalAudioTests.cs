/*
 * Plays looping sources in a test world and checks the volume, pan and pitch that reach the audio
 * device. The constructor puts a RecordingAudioBackend into the world's audio system and makes a
 * main camera, which does the hearing while no AudioListener is active. A test starts a source
 * with Loop, moves objects, calls world.Step and then reads the newest mix through Heard. Movement
 * has to come before the step, and by speed times Frame, because the pitch expectations are worked
 * out from speeds in metres a second against a speed of sound of 343.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Audio;

public sealed class PositionalAudioTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// One second of silence: the tests look at mixes and not at samples. It has to loop, since the
    /// longest test runs 960 frames, or 16 seconds.
    /// </summary>
    private static readonly AudioClip Hum = AudioClip.Create("hum", new float[8000], channels: 1, frequency: 8000);

    private readonly EngineWorld world;
    private readonly RecordingAudioBackend device = new();
    private readonly GameObject camera;

    public PositionalAudioTests()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
        world.AudioSystem.Backend = device;
        camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives full volume up to 3 m and none from 250 m on. PlayOnAwake is off and Play is called
    /// once, after the setup, because Heard insists on exactly one voice.
    /// </summary>
    private static AudioSource Loop(Vector3 at, float doppler = 1f)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Transform.Position = at;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 250f;
        source.DopplerLevel = doppler;
        source.Clip = Hum;
        source.Loop = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// Single throws unless the source has exactly one voice, so a doubled or missing voice fails
    /// the test here.
    /// </summary>
    private VoiceMix Heard(AudioSource source) => device.Last(source.Voices.Single());

    // Columns: the listener's turn to the right (degrees), where the source stands, the pan heard.
    [Theory]
    [InlineData(0f, 10f, 0f, 1f)]
    [InlineData(0f, -10f, 0f, -1f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 10f, 10f, 0.7071f)]
    [InlineData(90f, 10f, 0f, 0f)]
    [InlineData(90f, 0f, -10f, 1f)]
    public void A_source_is_panned_by_its_direction_in_the_listeners_frame(float turn, float x, float z, float pan)
    {
        // A positive turn about +y carries +z onto +x. At 90 degrees the listener faces +x and its
        // right is -z, so a source at (10, 0, 0) is straight ahead with pan 0 and one at (0, 0,
        // -10) is fully right with pan 1.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var source = Loop(new Vector3(x, 0, z));
        world.Step(Frame);
        Assert.Equal(pan, Heard(source).Pan, 3);
    }

    [Fact]
    public void A_source_on_the_right_is_louder_on_the_right_and_half_spatial_is_half_panned()
    {
        var right = Loop(new Vector3(10, 0, 0));
        var half = Loop(new Vector3(10, 0, 0));
        // Set after Play and before the step, so the mix has to follow a blend changed on a
        // playing source: pan 1 times 0.5 gives 0.5.
        half.SpatialBlend = 0.5f;
        world.Step(Frame);
        var mix = Heard(right);
        // Splits the volume by pan: at pan 1 the left share is 0 and the right share is the whole
        // volume, at pan 0 both get half.
        float leftGain = mix.Volume * (1f - mix.Pan) / 2f, rightGain = mix.Volume * (1f + mix.Pan) / 2f;
        Assert.True(rightGain > 10f * leftGain);
        Assert.Equal(0.5f, Heard(half).Pan, 3);
    }

    [Fact]
    public void Gain_falls_with_distance_and_is_nothing_at_the_maximum_distance()
    {
        var heard = new List<float>();
        foreach (float d in new[] { 1f, 3f, 10f, 50f, 120f, 240f, 250f, 400f })
        {
            var source = Loop(new Vector3(0, 0, d));
            world.Step(Frame);
            heard.Add(Heard(source).Volume);
            source.GameObject.SetActive(false);
        }
        // 1 m and 3 m are both within MinDistance, where the gain stays at 1 and does not grow
        // further.
        Assert.Equal(1f, heard[0]);
        Assert.Equal(1f, heard[1]);
        // Compares 10, 50, 120 and 240 m, each with the distance before it. The last two entries
        // are left out because both are 0, which a strict fall would reject.
        for (int i = 2; i < heard.Count - 2; i++) Assert.True(heard[i] < heard[i - 1], $"gain rose at step {i}: {string.Join(", ", heard)}");
        // By the curve used in the listener test, 240 m gives 3/240 * (250 - 240)/(250 - 3), about
        // 0.0005: nearly silent already, so nothing audible is cut off at 250 m.
        Assert.InRange(heard[5], 1e-4f, 0.003f);
        Assert.Equal(0f, heard[6]);
        Assert.Equal(0f, heard[7]);
    }

    [Fact]
    public void A_source_passing_at_25_metres_a_second_rises_then_falls_in_pitch_by_the_doppler_ratio()
    {
        // 960 frames at 25 m/s cover 400 m, from x = -200 to x = 200, passing the listener 5 m
        // away halfway through.
        var source = Loop(new Vector3(-200, 0, 5));
        var pitches = new List<float>();
        for (int i = 0; i < 960; i++)
        {
            source.Transform.Position += new Vector3(25f * Frame, 0, 0);
            world.Step(Frame);
            pitches.Add(Heard(source).Pitch);
        }
        // Far out the motion is almost straight at or away from the listener, so the full ratio
        // applies: 343/318 = 1.079 coming and 343/368 = 0.932 going.
        Assert.Equal(343f / (343f - 25f), pitches[60], 2);
        Assert.Equal(343f / (343f + 25f), pitches[^1], 2);
        // The first 90 frames are left out, and 1e-5 of rise is allowed for rounding.
        for (int i = 90; i < pitches.Count; i++) Assert.True(pitches[i] <= pitches[i - 1] + 1e-5f, $"pitch rose again at frame {i}");
    }

    [Fact]
    public void A_listener_driving_at_a_still_source_hears_it_higher_and_a_doppler_level_of_0_leaves_pitch_alone()
    {
        var plain = Loop(new Vector3(0, 0, 200), doppler: 0f);
        var shifted = Loop(new Vector3(0, 0, 200));
        shifted.Pitch = 0.8f;
        for (int i = 0; i < 60; i++)
        {
            camera.Transform.Position += new Vector3(0, 0, 20f * Frame);
            world.Step(Frame);
        }
        // Looks at each mix the voice was ever given, including the one from its start, and not
        // just the last.
        Assert.All(device.Of(plain.Voices.Single()), m => Assert.Equal(1f, m.Pitch));
        // The source's own pitch and the doppler ratio multiply: 0.8 * 363/343 = 0.847.
        Assert.Equal(0.8f * (343f + 20f) / 343f, Heard(shifted).Pitch, 3);
    }

    [Fact]
    public void The_listener_component_wins_over_the_main_camera_until_it_is_switched_off()
    {
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(400, 0, 0);
        var listener = car.AddComponent<AudioListener>();
        // 10 m from the car but about 400 m from the camera at the origin, so the volume tells
        // which of the two is hearing.
        var source = Loop(new Vector3(400, 0, 10));
        world.Step(Frame);
        Assert.Same(listener, AudioListener.Active);
        // At 10 m: MinDistance over distance, 3/10, times the fade to the maximum, (250 - 10)/(250
        // - 3), about 0.291.
        Assert.Equal(0.3f * 240f / 247f, Heard(source).Volume, 3);

        listener.Enabled = false;
        world.Step(Frame);
        Assert.Null(AudioListener.Active);
        Assert.Equal(0f, Heard(source).Volume);
        Assert.Equal(camera.Transform.Position, AudioListener.HearingPosition);
    }

    [Fact]
    public void A_source_moved_in_fixed_physics_steps_is_heard_at_a_steady_pitch()
    {
        var source = Loop(new Vector3(0, 0, 300));
        const float step = 1f / 50f;
        var pitches = new List<float>();
        for (int i = 1; i <= 240; i++)
        {
            // Counts the fixed steps that end within this frame: frame 1 gives 0 - 0 = 0, frame 2
            // gives 1 - 0 = 1. The source so stands still in some frames and jumps 0.5 m in
            // others, which taken frame by frame would read as 0 or 30 m/s instead of 25.
            int steps = (int)(i * Frame / step) - (int)((i - 1) * Frame / step);
            source.Transform.Position += new Vector3(0, 0, -25f * step * steps);
            world.Step(Frame);
            pitches.Add(Heard(source).Pitch);
        }
        float approaching = 343f / (343f - 25f);
        Assert.All(pitches.Skip(60), p => Assert.InRange(p, approaching * 0.997f, approaching * 1.003f));
    }

    /// <summary>Pitches heard of a source closing on the listener at 25 m/s while both are moved by 1 km at frame 70.</summary>
    private List<float> PitchesAcrossAMove(bool toldTheAudio)
    {
        var source = Loop(new Vector3(0, 0, 200));
        var shift = new Vector3(-1000, 0, -1000);
        var pitches = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            source.Transform.Position += new Vector3(0, 0, -25f * Frame);
            // Both get the same shift, so their distance and direction stay as they were.
            // ShiftOrigin is told before the step that first sees the new positions.
            if (i == 70)
            {
                camera.Transform.Position += shift;
                source.Transform.Position += shift;
                if (toldTheAudio) AudioListener.ShiftOrigin(shift);
            }
            world.Step(Frame);
            pitches.Add(Heard(source).Pitch);
        }
        return pitches;
    }

    [Fact]
    public void A_listener_and_source_moved_by_the_origin_shift_hear_no_jump()
    {
        var pitches = PitchesAcrossAMove(toldTheAudio: true);
        // Frames 50 to 89 include the shift at frame 70, so even one frame off pitch fails.
        Assert.All(pitches.Skip(50), p => Assert.Equal(343f / (343f - 25f), p, 3));
    }

    [Fact]
    public void A_move_too_fast_to_be_driven_is_not_heard_as_a_speed()
    {
        var pitches = PitchesAcrossAMove(toldTheAudio: false);
        // The untold shift is about 1414 m in a single frame, some 85 km/s. The pitch must hold
        // its former value in that frame and be right again by the last one.
        Assert.Equal(pitches[69], pitches[70], 4);
        Assert.Equal(343f / (343f - 25f), pitches[^1], 3);
    }
}
