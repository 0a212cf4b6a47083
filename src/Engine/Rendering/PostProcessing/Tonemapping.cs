namespace Engine.Rendering.PostProcessing;

/// <summary>The tone mapping of the final picture.</summary>
public sealed class Tonemapping : VolumeComponent
{
    public TonemappingMode Mode { get; set; } = TonemappingMode.None;
}
