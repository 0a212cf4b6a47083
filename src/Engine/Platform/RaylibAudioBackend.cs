using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Sound through Raylib's audio device. Each clip's samples load once; every voice plays through its own alias of
/// them, so one-shots of one clip overlap. A looping main clip plays as a stream that is fed the clip round and
/// round, because a restarted sound leaves a gap at every turn (an engine loop would tick). Pan goes through
/// Raylib's pan calls, whose scale runs from 1 (left) through 0.5 (centre) to 0 (right). When the device cannot
/// be opened (no sound card, a container) the game goes on silent after one warning.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per half of a loop's stream buffer: about 90 ms at 44.1 kHz, enough for slow frames at pitch 3.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, short[]?> samples = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioVoice, Playing> voices = new();

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Debug.LogWarning("No audio device could be opened; the game runs without sound");
    }

    public bool Available { get; }

    public void Start(AudioVoice voice, in VoiceMix mix)
    {
        if (!Available) return;
        int from = (int)(voice.Position * voice.Clip.Frequency);
        Playing? playing = !voice.IsOneShot && voice.Source.Loop ? StartLoop(voice.Clip, from)
            : from > 0 ? StartSoundFrom(voice.Clip, from) : StartSound(voice.Clip);
        if (playing is null) return;
        voices[voice] = playing;
        playing.Apply(mix.Volume, RaylibPan(mix.Pan), mix.Pitch);
    }

    public void Apply(AudioVoice voice, in VoiceMix mix, bool paused)
    {
        if (!voices.TryGetValue(voice, out var playing)) return;
        playing.Apply(mix.Volume, RaylibPan(mix.Pan), mix.Pitch);
        if (paused != playing.Paused)
        {
            playing.Paused = paused;
            playing.SetPaused(paused);
        }
        if (!paused) playing.Feed();
    }

    public void Stop(AudioVoice voice)
    {
        if (voices.Remove(voice, out var playing)) playing.Release();
    }

    public void Dispose()
    {
        foreach (var voice in voices.Keys.ToArray()) Stop(voice);
        foreach (var sound in sounds.Values)
            if (sound is Sound s) Raylib.UnloadSound(s);
        sounds.Clear();
        samples.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }

    public int PlayingCount => voices.Count;

    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private Playing? StartSound(AudioClip clip)
    {
        if (LoadedSound(clip) is not Sound loaded) return null;
        var alias = Raylib.LoadSoundAlias(loaded);
        Raylib.PlaySound(alias);
        return new SoundPlaying(alias, owned: false);
    }

    /// <summary>A sound of its own holding the clip from frame <paramref name="from"/> on: a shared one cannot start part-way.</summary>
    private Playing? StartSoundFrom(AudioClip clip, int from)
    {
        if (Samples(clip) is not { Length: > 0 } pcm) return null;
        int start = Math.Min(from, pcm.Length / clip.Channels) * clip.Channels;
        if (start >= pcm.Length) return null;
        Sound sound;
        fixed (short* data = &pcm[start])
        {
            var wave = new Wave
            {
                SampleCount = (uint)((pcm.Length - start) / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Debug.LogError($"Audio clip '{clip.Path}' could not be loaded by the audio device");
            return null;
        }
        Raylib.PlaySound(sound);
        return new SoundPlaying(sound, owned: true);
    }

    private Playing? StartLoop(AudioClip clip, int from)
    {
        if (Samples(clip) is not { Length: > 0 } pcm) return null;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.Frequency, 16, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Debug.LogError($"Audio clip '{clip.Path}' could not be opened as a stream by the audio device");
            return null;
        }
        var loop = new LoopPlaying(stream, pcm, clip.Channels, from * clip.Channels % pcm.Length);
        loop.Feed();
        Raylib.PlayAudioStream(stream);
        return loop;
    }

    private Sound? LoadedSound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Path, out var cached)) return cached;
        Sound? sound = null;
        if (clip.Samples is { Length: > 0 } pcm)
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(pcm.Length / clip.Channels), // frames, despite the name
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else sound = Raylib.LoadSound(clip.Path);
        if (!Raylib.IsSoundValid(sound.Value))
        {
            Debug.LogError($"Audio clip '{clip.Path}' could not be loaded by the audio device");
            sound = null;
        }
        sounds[clip.Path] = sound;
        return sound;
    }

    /// <summary>The clip as 16-bit samples: its own when made in memory, else read from its file.</summary>
    private short[]? Samples(AudioClip clip)
    {
        if (clip.Samples is not null) return clip.Samples;
        if (samples.TryGetValue(clip.Path, out var cached)) return cached;
        short[]? pcm = null;
        var wave = Raylib.LoadWave(clip.Path);
        if (Raylib.IsWaveValid(wave))
        {
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            pcm = new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * wave.Channels)).ToArray();
            Raylib.UnloadWave(wave);
        }
        else Debug.LogError($"Audio clip '{clip.Path}' could not be read by the audio device");
        samples[clip.Path] = pcm;
        return pcm;
    }

    private abstract class Playing
    {
        public bool Paused;

        public abstract void Apply(float volume, float pan, float pitch);

        public abstract void SetPaused(bool paused);

        public virtual void Feed()
        {
        }

        public abstract void Release();
    }

    /// <summary>A sound playing once: an alias of the clip's shared samples, or a sound of its own (<paramref name="owned"/>).</summary>
    private sealed class SoundPlaying(Sound alias, bool owned) : Playing
    {
        public override void Apply(float volume, float pan, float pitch)
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPan(alias, pan);
            Raylib.SetSoundPitch(alias, pitch);
        }

        public override void SetPaused(bool paused)
        {
            if (paused) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }

        public override void Release()
        {
            Raylib.StopSound(alias);
            if (owned) Raylib.UnloadSound(alias);
            else Raylib.UnloadSoundAlias(alias);
        }
    }

    /// <summary>A looping clip on a stream: each half of the stream's buffer, once played, is refilled from where the clip left off.</summary>
    private sealed class LoopPlaying(AudioStream stream, short[] pcm, int channels, int start) : Playing
    {
        private readonly short[] chunk = new short[StreamFrames * channels];
        private int cursor = start;

        public override void Apply(float volume, float pan, float pitch)
        {
            Raylib.SetAudioStreamVolume(stream, volume);
            Raylib.SetAudioStreamPan(stream, pan);
            Raylib.SetAudioStreamPitch(stream, pitch);
        }

        public override void SetPaused(bool paused)
        {
            if (paused) Raylib.PauseAudioStream(stream);
            else Raylib.ResumeAudioStream(stream);
        }

        public override void Feed()
        {
            for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(stream); half++)
            {
                for (int i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = pcm[cursor];
                    cursor = cursor + 1 == pcm.Length ? 0 : cursor + 1;
                }
                fixed (short* data = chunk) Raylib.UpdateAudioStream(stream, data, StreamFrames);
            }
        }

        public override void Release()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
    }
}
