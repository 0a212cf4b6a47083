namespace Engine.Audio;

/// <summary>No sound at all: headless runs, tests and machines without an audio device.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool Available => false;

    public int PlayingCount => 0;

    public void Start(AudioVoice voice, in VoiceMix mix) { }

    public void Apply(AudioVoice voice, in VoiceMix mix, bool paused) { }

    public void Stop(AudioVoice voice) { }

    public void Dispose() { }
}
