namespace Kits.CameraRig;

/// <summary>The optics a virtual camera hands to the engine camera it drives: field of view and clip planes.</summary>
public sealed class CameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 5000f;
}
