namespace Engine.Audio;

/// <summary>Audio state shared by every source of one world: the global pause and the master volume.</summary>
public sealed class AudioGlobals
{
    private float volume = 1f;

    /// <summary>While true every source is silent and keeps its place; sources marked to ignore it still play.</summary>
    public bool Pause { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
