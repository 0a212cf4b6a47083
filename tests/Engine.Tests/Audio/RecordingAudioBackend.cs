/*
 * Stands in for a sound device in the audio tests: it plays nothing and logs the mixes of each
 * voice for Of and Last to read.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A device that keeps every mix it was handed, per voice, in order.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioVoice, List<VoiceMix>> log = new();

    public bool Available => true;

    public int PlayingCount => log.Count;

    public IReadOnlyList<VoiceMix> Of(AudioVoice voice) => log.TryGetValue(voice, out var mixes) ? mixes : [];

    public VoiceMix Last(AudioVoice voice) => Of(voice)[^1];

    /// <summary>
    /// Starting a voice again drops its earlier mixes. Apply needs this entry and throws for a
    /// voice that was never started.
    /// </summary>
    public void Start(AudioVoice voice, in VoiceMix mix) => log[voice] = [mix];

    public void Apply(AudioVoice voice, in VoiceMix mix, bool paused) => log[voice].Add(mix);

    public void Stop(AudioVoice voice) { }

    public void Dispose() { }
}
