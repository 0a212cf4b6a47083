using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// The paint of one wheel set. A colour whose alpha is 0 and a metallic or smoothness below 0 are not set: the
/// wheels keep what they have.
/// </summary>
public sealed class WheelPaintData
{
    /// <summary>Carried as it is; the wheel paint neither sets nor reads it.</summary>
    public int paintType;

    public Color color = Color.Clear;
    public Color secondaryColor = Color.Clear;
    public Color capaPorcasColor = Color.Clear;
    public float primaryMetallic = -1f;
    public float primarySmoothness = -1f;
    public float secondaryMetallic = -1f;
    public float secondarySmoothness = -1f;
    public float capaPorcasMetallic = -1f;
    public float capaPorcasSmoothness = -1f;
}
