namespace Engine.Rendering.PostProcessing;

/// <summary>One override of a <see cref="VolumeProfile"/> (a colour adjustment, a tone mapping...).</summary>
public abstract class VolumeComponent
{
    /// <summary>While false the override is kept in its profile but changes nothing.</summary>
    public bool Active { get; set; } = true;
}
