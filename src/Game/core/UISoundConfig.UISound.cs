using Engine.Audio;

namespace Game.Core;

public sealed partial class UISoundConfig
{
    /// <summary>One interface sound: the clip, and the volume and pitch it plays at.</summary>
    public sealed class UISound
    {
        public string id = "";
        public AudioClip? clip;
        public float volume = 0.5f;
        public float pitch = 1f;
    }
}
