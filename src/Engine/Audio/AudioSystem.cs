using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The voices of one world. Each frame it advances them in real time (times their pitch), ends the ones that ran
/// out, and hands each one's mix to the device: volume (source × one-shot × distance × mixer groups × master
/// volume), stereo pan, pitch with doppler, and pause state. The listener is the active <see cref="AudioListener"/>,
/// else the main camera, taken each frame; with neither, distance, pan and doppler do not count. Speeds come from
/// how far listener and sources moved since the last frame, less any origin shift, smoothed over about a fifth of a
/// second. The global pause holds every voice whose source does not ignore it. Without a device (batch mode, the dedicated
/// server) voices still advance and end on time, but nothing is mixed.
/// </summary>
internal sealed class AudioSystem(AudioGlobals globals) : IDisposable
{
    /// <summary>m/s.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>A move faster than this (m/s) between two frames is a teleport, not a speed: the speed heard is kept.</summary>
    private const float TeleportSpeed = 150f;

    /// <summary>
    /// Time constant (s) of each of the two smoothing stages of a measured speed. Bodies move in fixed physics steps,
    /// not every frame (50 steps against 60 frames a second), so a raw per-frame speed would warble the doppler.
    /// </summary>
    private const float SpeedSmoothing = 0.08f;

    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioVoice> scratch = new();
    private readonly List<AudioListener> listeners = new();
    private Listener hearing;
    private Objects.Transform? trackedListener;
    private Vector3 trackedListenerPosition;
    private SmoothedVelocity listenerVelocity;
    private Vector3 pendingShift;
    private int frame;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public AudioListener? ActiveListener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
                if (listeners[i] is { Destroyed: false, IsActiveAndEnabled: true } l) return l;
            return null;
        }
    }

    public Vector3? ListenerPosition => hearing.Known ? hearing.Position : null;

    public void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    public void ShiftOrigin(Vector3 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z)) return;
        pendingShift += offset;
    }

    public void Start(AudioVoice voice)
    {
        var source = voice.Source;
        if (!voices.Exists(v => v.Source == source)) source.TrackedFrame = -1;
        voices.Add(voice);
        if (!hearing.Known) hearing = FindListener(0f);
        Track(source, 0f);
        var mix = MixOf(voice);
        Backend.Start(voice, mix);
        Backend.Apply(voice, mix, IsHeld(voice));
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
        frame++;
        hearing = FindListener(realDeltaTime);
        bool audible = Backend.Available;
        scratch.Clear();
        scratch.AddRange(voices);
        foreach (var voice in scratch)
        {
            if (!voice.Source.IsAliveSource)
            {
                Stop(voice);
                continue;
            }
            Track(voice.Source, realDeltaTime);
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
            if (audible) Backend.Apply(voice, MixOf(voice), held);
        }
        pendingShift = Vector3.Zero;
    }

    public void Dispose()
    {
        foreach (var voice in voices.ToArray()) Stop(voice);
        Backend.Dispose();
    }

    /// <summary>The mix a voice would get now (what <see cref="Update"/> hands the device).</summary>
    internal VoiceMix MixOf(AudioVoice voice)
    {
        var source = voice.Source;
        float group = source.OutputAudioMixerGroup?.Gain ?? 1f;
        float pitch = source.Pitch;
        float distance = 1f, pan = 0f;
        if (hearing.Known && source.SpatialBlend > 0f)
        {
            var offset = source.Transform.Position - hearing.Position;
            float d = offset.Length();
            distance = source.DistanceGain(d);
            if (d > 1e-4f) pan = source.SpatialBlend * Math.Clamp(Vector3.Dot(offset / d, hearing.Right), -1f, 1f);
            pitch *= DopplerRatio(source, offset, d);
        }
        float volume = source.Mute ? 0f : Math.Clamp(source.Volume * voice.VolumeScale * distance * group * globals.Volume, 0f, 1f);
        return new VoiceMix(volume, pan, Math.Clamp(pitch, 0.01f, 3f));
    }

    private float DopplerRatio(AudioSource source, Vector3 offset, float distance)
    {
        if (source.DopplerLevel <= 0f || distance <= 1e-4f) return 1f;
        var towardListener = -offset / distance;
        float sourceClosing = source.DopplerLevel * Vector3.Dot(source.Velocity, towardListener);
        float listenerClosing = -source.DopplerLevel * Vector3.Dot(hearing.Velocity, towardListener);
        sourceClosing = Math.Min(sourceClosing, 0.9f * SpeedOfSound);
        listenerClosing = Math.Max(listenerClosing, -0.9f * SpeedOfSound);
        return (SpeedOfSound + listenerClosing) / (SpeedOfSound - sourceClosing);
    }

    /// <summary>Measures a source's velocity once a frame from how far it moved.</summary>
    private void Track(AudioSource source, float dt)
    {
        if (source.TrackedFrame == frame) return;
        var position = source.Transform.Position;
        var motion = source.Motion;
        if (source.TrackedFrame == frame - 1) motion.Add(position - source.TrackedPosition - pendingShift, dt);
        else motion = default;
        source.Motion = motion;
        source.TrackedPosition = position;
        source.TrackedFrame = frame;
    }

    private Listener FindListener(float dt)
    {
        var transform = ActiveListener?.Transform ?? Rendering.Camera.Main?.Transform;
        if (transform is null)
        {
            trackedListener = null;
            return default;
        }
        var position = transform.Position;
        if (transform == trackedListener) listenerVelocity.Add(position - trackedListenerPosition - pendingShift, dt);
        else listenerVelocity = default;
        trackedListener = transform;
        trackedListenerPosition = position;
        return new Listener(true, position, transform.Right, listenerVelocity.Value);
    }

    private bool IsHeld(AudioVoice voice) =>
        voice.Paused || (globals.Pause && !voice.Source.IgnoreListenerPause);

    private readonly record struct Listener(bool Known, Vector3 Position, Vector3 Right, Vector3 Velocity);

    /// <summary>A speed measured from moves, through two smoothing stages; a teleport leaves it as it was.</summary>
    internal struct SmoothedVelocity
    {
        private Vector3 first;

        public Vector3 Value { get; private set; }

        public void Add(Vector3 moved, float dt)
        {
            if (dt <= 0f) return;
            var v = moved / dt;
            if (v.LengthSquared() > TeleportSpeed * TeleportSpeed || !float.IsFinite(v.X + v.Y + v.Z)) return;
            float k = 1f - MathF.Exp(-dt / SpeedSmoothing);
            first += (v - first) * k;
            Value += (first - Value) * k;
        }
    }
}
