namespace Kits.CameraRig;

/// <summary>An extension that adjusts the finished view of a <see cref="VirtualCamera"/>: <see cref="Tilt"/> pitches it, in degrees (positive downwards).</summary>
public sealed class Recomposer
{
    public float Tilt { get; set; }
}
