namespace Engine.Audio;

/// <summary>The machine's sound output as the engine drives it: start, adjust and stop voices.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>False when no device could be opened: every call then does nothing.</summary>
    bool Available { get; }

    /// <summary>The voices the device plays now.</summary>
    int PlayingCount { get; }

    void Start(AudioVoice voice, in VoiceMix mix);

    void Apply(AudioVoice voice, in VoiceMix mix, bool paused);

    void Stop(AudioVoice voice);
}
