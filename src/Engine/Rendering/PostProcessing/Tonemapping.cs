namespace Engine.Rendering.PostProcessing;

/// <summary>The tone mapping of the final picture.</summary>
public sealed class Tonemapping : VolumeComponent
{
    /// <summary>The curve the final pass applies; None clips the light above white.</summary>
    public TonemappingMode Mode { get; set; } = TonemappingMode.None;
}
