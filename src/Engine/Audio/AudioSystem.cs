using System.Numerics;
namespace Engine.Audio;

/// <summary>
/// The voices of one world. Each frame it advances them in real time (times their pitch), ends the ones that ran
/// out, and hands their volume (source × one-shot × distance × mixer groups × master volume) and pause state to the
/// device. The listener is the main camera, taken each frame; with no camera distance does not count.
/// The global pause holds every voice whose source does not ignore it. Without a device (batch mode, the dedicated
/// server) voices still advance and end on time, but no volume is mixed.
/// </summary>
internal sealed class AudioSystem(AudioGlobals globals) : IDisposable
{
    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioVoice> frameVoices = new();
    private Vector3? listener;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public void Start(AudioVoice voice)
    {
        voices.Add(voice);
        Backend.Start(voice, VolumeOf(voice), voice.Source.Pitch);
        Backend.Apply(voice, VolumeOf(voice), voice.Source.Pitch, IsHeld(voice));
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.Finished) return;
        voice.Finished = true;
        voices.Remove(voice);
        Backend.Stop(voice);
    }

    public void Update(float realDeltaTime)
    {
        listener = Rendering.Camera.Main?.Transform.Position;
        bool audible = Backend.Available;
        frameVoices.Clear();
        frameVoices.AddRange(voices);
        foreach (var voice in frameVoices)
        {
            if (!voice.Source.IsAliveSource)
            {
                Stop(voice);
                continue;
            }
            bool held = IsHeld(voice);
            if (!held)
            {
                voice.Position += realDeltaTime * MathF.Abs(voice.Source.Pitch);
                if (voice.Position >= voice.Clip.Length)
                {
                    if (!voice.IsOneShot && voice.Source.Loop && voice.Clip.Length > 0f)
                        voice.Position %= voice.Clip.Length;
                    else
                    {
                        Stop(voice);
                        continue;
                    }
                }
            }
            if (audible) Backend.Apply(voice, VolumeOf(voice), voice.Source.Pitch, held);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.ToArray()) Stop(voice);
        Backend.Dispose();
    }

    private bool IsHeld(AudioVoice voice) =>
        voice.Paused || (globals.Pause && !voice.Source.IgnoreListenerPause);

    private float VolumeOf(AudioVoice voice)
    {
        var source = voice.Source;
        if (source.Mute) return 0f;
        float group = source.OutputAudioMixerGroup?.Gain ?? 1f;
        float distance = listener is { } at ? source.DistanceGain(at) : 1f;
        return Math.Clamp(source.Volume * voice.VolumeScale * distance * group * globals.Volume, 0f, 1f);
    }
}
