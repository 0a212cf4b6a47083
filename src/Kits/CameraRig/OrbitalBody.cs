namespace Kits.CameraRig;

/// <summary>
/// How an orbit of a <see cref="FreeLookCamera"/> follows its target: the damp times (seconds) of the followed
/// point along the orbit's own x, y and z, and of its heading turning after the target's.
/// </summary>
public sealed class OrbitalBody
{
    public float XDamping { get; set; } = 1f;

    public float YDamping { get; set; } = 1f;

    public float ZDamping { get; set; } = 1f;

    public float YawDamping { get; set; }
}
