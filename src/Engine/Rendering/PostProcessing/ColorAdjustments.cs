namespace Engine.Rendering.PostProcessing;

/// <summary>Colour adjustments of the final picture: its post exposure.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    /// <summary>
    /// Brightens (above 0) or darkens (below 0) the picture by this many exposure stops before its tone mapping:
    /// +1 doubles the light, −1 halves it. Applied on top of the automatic exposure.
    /// </summary>
    public float PostExposure { get; set; }
}
