/*
 * Tests the engine's audio from clip to final volume: reading and creating clips, playing them
 * from sources, mixer groups, pausing and fading with distance. Each test gets a fresh world whose
 * assets folder holds half.wav, a silent clip of half a second. Time passes only through Step and
 * StepFrames, so positions and endings can be worked out exactly. Where the resulting volume
 * matters, a RecordingBackend is put into the world's audio system before playback starts and
 * keeps the last volume it was sent.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "truckgame-audio", Guid.NewGuid().ToString("N"));
    private readonly EngineWorld world;

    public AudioTests()
    {
        Debug.ConsoleEnabled = false;
        Directory.CreateDirectory(assets);
        WriteWave("half.wav", seconds: 0.5f);
        world = EngineWorld.CreateForTests(assetsPath: assets);
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    private void WriteWave(string name, float seconds, int rate = 8000)
    {
        // Two bytes per sample, one channel: 0.5 s at 8000 Hz gives 8000 data bytes, which stay
        // zero and so are silence.
        int dataBytes = (int)(seconds * rate) * 2;
        var bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes: 44 + 8000 - 8 = 8036.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format 1 is uncompressed PCM; the fields after it are channels, sample rate, bytes per
        // second, bytes per sample frame and bits per sample, and they have to agree with each
        // other.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataBytes);
        File.WriteAllBytes(Path.Combine(assets, name), bytes);
    }

    private AudioSource Source()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // Turned off so that a source makes no sound until the test asks for it.
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void A_clip_reads_its_length_from_the_wave_header()
    {
        var clip = AudioClip.Load("half.wav")!;
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal((1, 8000), (clip.Channels, clip.Frequency));
        Assert.Equal("half", clip.Name);
    }

    [Theory]
    [InlineData("missing.wav", "could not be read")]
    [InlineData("not-a-wave.wav", "is not a PCM WAV file")]
    public void A_missing_or_broken_clip_is_reported_and_gives_no_clip(string name, string message)
    {
        // Five bytes of text are too short for a WAV header; the file exists in both cases, but
        // only the second one loads it.
        File.WriteAllText(Path.Combine(assets, "not-a-wave.wav"), "hello");
        using var log = new LogCapture();
        Assert.Null(AudioClip.Load(name));
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void One_shots_overlap_and_end_when_their_clip_has_played()
    {
        var clip = AudioClip.Load("half.wav")!;
        var source = Source();

        source.PlayOneShot(clip, 0.4f);
        world.StepFrames(6, 0.05f);
        source.PlayOneShot(clip, 0.8f);
        Assert.Equal(new[] { 0.4f, 0.8f }, source.Voices.Select(v => v.VolumeScale));
        // The first shot has now played 11 × 0.05 = 0.55 s and is over, while the second stands at
        // 0.25 s.
        world.StepFrames(5, 0.05f);

        Assert.Equal(new[] { 0.8f }, source.Voices.Select(v => v.VolumeScale));
        // IsPlaying is false although a one-shot is still sounding, so it does not count
        // one-shots.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_speeds_the_clip_up()
    {
        var source = Source();
        source.Pitch = 2f;
        source.PlayOneShot(AudioClip.Load("half.wav"), 1f);
        // 0.3 s at double speed covers 0.6 s of the clip, past its end at 0.5 s.
        world.StepFrames(6, 0.05f);
        Assert.Empty(source.Voices);
    }

    [Fact]
    public void The_global_pause_holds_every_source_but_those_that_ignore_it()
    {
        var clip = AudioClip.Load("half.wav")!;
        var game = Source();
        var menu = Source();
        menu.IgnoreListenerPause = true;
        game.Clip = clip;
        game.Loop = true;
        game.Play();
        menu.PlayOneShot(clip);

        AudioListener.Pause = true;
        // 0.2 s pass: the paused loop stays at 0, while the source that ignores the pause moves on
        // to 0.2 s.
        world.StepFrames(4, 0.05f);
        Assert.Equal(0f, game.Time, 3);
        Assert.Equal(0.2f, menu.Voices.Single().Position, 2);

        AudioListener.Pause = false;
        // Another 0.6 s takes the loop once round to 0.6 - 0.5 = 0.1 s; the one-shot would be at
        // 0.8 s, so it has ended.
        world.StepFrames(12, 0.05f);
        Assert.True(game.IsPlaying);
        Assert.Equal(0.1f, game.Time, 2);
        Assert.Empty(menu.Voices);
    }

    [Fact]
    public void Disabling_a_source_stops_everything_it_plays()
    {
        var source = Source();
        source.Clip = AudioClip.Load("half.wav");
        source.Play();
        // Adds a one-shot to the main clip, so that disabling has both kinds of playback to stop.
        source.PlayOneShot(source.Clip);

        source.Enabled = false;

        Assert.Empty(source.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var go = new GameObject("Radio");
        // The object is inactive while the source is added, so the clip can be set before the
        // source first becomes enabled. This test does not use Source(), which would turn
        // PlayOnAwake off.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("half.wav");
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_without_a_clip_warns_and_plays_nothing()
    {
        using var log = new LogCapture();
        var source = Source();
        source.PlayOneShot(null);
        Assert.Empty(source.Voices);
        Assert.True(log.Contains("was given no clip"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_turn_into_gain(float decibels, float gain)
    {
        // Gain is 10^(dB / 20): -20 dB gives 0.1 and -6.0206 dB gives 0.5.
        Assert.Equal(gain, Decibels.ToGain(decibels), 3);
        // The way back is checked only for gains above zero, because a silent gain no longer tells
        // which level it came from.
        if (gain > 0) Assert.Equal(Math.Max(decibels, Decibels.Silence), Decibels.FromGain(gain), 2);
    }

    /// <summary>
    /// A chain of three groups, Master, SFX and UI. UI names no volume parameter, so whatever
    /// lowers it comes from its parents.
    /// </summary>
    private static AudioMixer Mixer() => AudioMixer.Create(new AudioMixerDefinition
    {
        name = "Main",
        groups =
        {
            new AudioMixerGroupDefinition { name = "Master", volumeParameter = "MasterVolume" },
            new AudioMixerGroupDefinition { name = "SFX", parent = "Master", volumeParameter = "SFXVolume" },
            new AudioMixerGroupDefinition { name = "UI", parent = "SFX" },
        },
    });

    [Fact]
    public void A_group_hears_its_own_volume_and_every_volume_above_it()
    {
        var mixer = Mixer();
        var ui = mixer.FindGroup("UI")!;

        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(mixer.SetFloat("SFXVolume", -20f));
        // An unknown parameter is refused with false instead of being created.
        Assert.False(mixer.SetFloat("Nothing", 0f));
        Assert.True(mixer.GetFloat("SFXVolume", out var sfx));

        Assert.Equal(-20f, sfx);
        // 0.5 from Master times 0.1 from SFX; UI itself adds nothing.
        Assert.Equal(0.05f, ui.Gain, 4);
        Assert.Equal("Master/SFX/UI", ui.Path);
        Assert.Single(mixer.FindMatchingGroups("SFX/UI"));
    }

    [Fact]
    public void A_voice_is_sent_at_the_source_volume_times_its_one_shot_group_and_master_volumes()
    {
        var mixer = Mixer();
        mixer.SetFloat("SFXVolume", -6.0206f);
        var source = Source();
        source.Volume = 0.8f;
        source.OutputAudioMixerGroup = mixer.FindGroup("UI");
        AudioListener.Volume = 0.5f;
        var backend = new RecordingBackend();
        world.AudioSystem.Backend = backend;

        source.PlayOneShot(AudioClip.Load("half.wav"), 0.5f);

        // Source, one-shot, SFX group and listener multiply to 0.8 × 0.5 × 0.5 × 0.5 = 0.1. No
        // frame is stepped, so the volume has to reach the backend during PlayOneShot itself.
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, backend.LastVolume, 4);
    }

    [Fact]
    public void A_broken_mixer_definition_is_reported_and_still_gives_a_usable_mixer()
    {
        using var log = new LogCapture();
        var mixer = AudioMixer.Create(new AudioMixerDefinition
        {
            groups =
            {
                new AudioMixerGroupDefinition { name = "Master" },
                new AudioMixerGroupDefinition { name = "Music", parent = "Nowhere" },
                new AudioMixerGroupDefinition { name = "Music", parent = "Master" },
            },
        });

        // Three definitions leave two groups: the unknown parent and the repeated name are each
        // logged, and the one remaining Music hangs under Master.
        Assert.Equal(new[] { "Master", "Music" }, mixer.Groups.Select(g => g.Name));
        Assert.Equal(mixer.Master, mixer.FindGroup("Music")!.Parent);
        Assert.True(log.Contains("names parent 'Nowhere'"));
        Assert.True(log.Contains("two groups named 'Music'"));
    }

    [Fact]
    public void A_missing_mixer_file_gives_one_master_group()
    {
        using var log = new LogCapture();
        var mixer = AudioMixer.Load("audio/none.json");
        Assert.Equal("Master", mixer.Master.Name);
        Assert.True(log.Contains("could not be read"));
    }

    /// <summary>
    /// Up to MinDistance the gain is 1; beyond it, it is 3 / distance × (250 - distance) / 247,
    /// reaching zero at MaxDistance. At 30 that is 0.1 × 220 / 247, about 0.089. SpatialBlend mixes
    /// this with full volume, so 0.5 gives 0.5 plus half of it, and 0 ignores distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 30f, 0.1f * 220f / 247f)]
    [InlineData(1f, 249f, 3f / 249f / 247f)]
    [InlineData(1f, 250f, 0f)]
    [InlineData(1f, 300f, 0f)]
    [InlineData(0.5f, 30f, 0.5f + 0.05f * 220f / 247f)]
    [InlineData(0f, 300f, 1f)]
    public void A_spatial_source_fades_with_its_distance_from_the_main_camera(float spatialBlend, float distance, float expected)
    {
        // Distance is measured from the camera with the main camera tag, which stays at the origin
        // here, so the source's z is the distance.
        var camera = new GameObject("camera") { Tag = Rendering.Camera.MainCameraTag };
        camera.AddComponent<Rendering.Camera>();
        var source = Source();
        source.Transform.Position = new System.Numerics.Vector3(0, 0, distance);
        source.SpatialBlend = spatialBlend;
        source.MinDistance = 3f;
        source.MaxDistance = 250f;
        var backend = new RecordingBackend();
        world.AudioSystem.Backend = backend;
        source.Clip = AudioClip.Load("half.wav");
        source.Play();

        world.Step(0.01f);

        Assert.Equal(expected, backend.LastVolume, 4);
    }

    [Fact]
    public void A_clip_made_in_memory_has_the_length_of_its_samples_and_clips_values_beyond_full_scale()
    {
        var clip = AudioClip.Create("tone", [0f, 0.5f, 2f, -3f, float.NaN, 1f], channels: 2, frequency: 3);

        // Six samples over two channels are three frames, which last 1 s at 3 Hz.
        Assert.Equal(1f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
        // Values are clamped to -1..1 and scaled by 32767, so 0.5 rounds to 16384 and -3 gives
        // -32767, not short.MinValue; NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, short.MaxValue, -short.MaxValue, 0, short.MaxValue }, clip.Samples);
    }

    [Fact]
    public void A_clip_made_in_memory_plays_and_ends_like_a_file()
    {
        var source = Source();
        // 4000 samples at 8000 Hz last 0.5 s, so the clip still plays after 0.3 s and has ended
        // after 0.6 s.
        source.Clip = AudioClip.Create("beep", new float[4000], channels: 1, frequency: 8000);
        source.Play();
        world.Step(0.3f);
        Assert.True(source.IsPlaying);
        world.Step(0.3f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Makes no sound. Start and Apply both overwrite LastVolume, so it holds the newest mix of
    /// whichever voice came last; tests that read it play a single voice.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public float LastVolume { get; private set; }
        public bool Available => true;
        public int PlayingCount => 0;
        public void Start(AudioVoice voice, in VoiceMix mix) => LastVolume = mix.Volume;
        public void Apply(AudioVoice voice, in VoiceMix mix, bool paused) => LastVolume = mix.Volume;
        public void Stop(AudioVoice voice) { }
        public void Dispose() { }
    }
}
