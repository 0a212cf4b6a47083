namespace Kits.CameraRig;

/// <summary>One ring of a <see cref="FreeLookCamera"/>: how high above the followed point it lies and how wide it is, in metres.</summary>
public sealed class Orbit(float height, float radius)
{
    public float Height { get; set; } = height;

    public float Radius { get; set; } = radius;
}
