namespace Engine.Rendering.PostProcessing;

/// <summary>How the final pass brings the picture's light into the screen's range.</summary>
public enum TonemappingMode
{
    /// <summary>No tone curve: light above white is clipped.</summary>
    None = 0,

    /// <summary>A soft filmic curve that keeps colours close to what they were and rolls highlights off.</summary>
    Neutral = 1,

    /// <summary>The film-like ACES curve: more contrast, darker mid-tones and desaturated highlights.</summary>
    ACES = 2,
}
