using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Sound through Raylib's audio device. Each clip's samples load once; every voice plays through its own alias of
/// them, so one-shots of one clip overlap. When the device cannot be opened (no sound card, a container) the game
/// goes on silent after one warning.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioVoice, (Sound alias, bool paused)> voices = new();

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Debug.LogWarning("No audio device could be opened; the game runs without sound");
    }

    public bool Available { get; }

    public void Start(AudioVoice voice, float volume, float pitch)
    {
        if (!Available || Samples(voice.Clip) is not Sound samples) return;
        var alias = Raylib.LoadSoundAlias(samples);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        voices[voice] = (alias, false);
    }

    public void Apply(AudioVoice voice, float volume, float pitch, bool paused)
    {
        if (!voices.TryGetValue(voice, out var entry)) return;
        Raylib.SetSoundVolume(entry.alias, volume);
        Raylib.SetSoundPitch(entry.alias, pitch);
        if (paused == entry.paused) return;
        if (paused) Raylib.PauseSound(entry.alias);
        else Raylib.ResumeSound(entry.alias);
        voices[voice] = (entry.alias, paused);
    }

    public void Stop(AudioVoice voice)
    {
        if (!voices.Remove(voice, out var entry)) return;
        Raylib.StopSound(entry.alias);
        Raylib.UnloadSoundAlias(entry.alias);
    }

    public void Dispose()
    {
        foreach (var voice in voices.Keys.ToArray()) Stop(voice);
        foreach (var sound in clips.Values)
            if (sound is Sound s) Raylib.UnloadSound(s);
        clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }

    private Sound? Samples(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Path, out var cached)) return cached;
        Sound? sound = Raylib.LoadSound(clip.Path);
        if (!Raylib.IsSoundValid(sound.Value))
        {
            Debug.LogError($"Audio clip '{clip.Path}' could not be loaded by the audio device");
            sound = null;
        }
        clips[clip.Path] = sound;
        return sound;
    }
}
