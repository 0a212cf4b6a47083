namespace Kits.CameraRig;

/// <summary>The stages of one orbit of a <see cref="FreeLookCamera"/>: how it follows (body) and how it aims.</summary>
public sealed class FreeLookRig
{
    public OrbitalBody Body { get; } = new();

    public Composer Aim { get; } = new();
}
