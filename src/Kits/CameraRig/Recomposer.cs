namespace Kits.CameraRig;

/// <summary>
/// An extension that adjusts the finished view of a <see cref="VirtualCamera"/>: <see cref="Tilt"/> pitches it, in
/// degrees (positive downwards), and <see cref="Dutch"/> rolls it about the view direction (the dutch angle), in
/// degrees.
/// </summary>
public sealed class Recomposer
{
    public float Tilt { get; set; }

    public float Dutch { get; set; }
}
