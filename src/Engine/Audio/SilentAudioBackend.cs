namespace Engine.Audio;

/// <summary>No sound at all: headless runs, tests and machines without an audio device.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool Available => false;

    public void Start(AudioVoice voice, float volume, float pitch) { }

    public void Apply(AudioVoice voice, float volume, float pitch, bool paused) { }

    public void Stop(AudioVoice voice) { }

    public void Dispose() { }
}
