using System.Numerics;
using Engine.Maths;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// The soft dark patches drawn on the ground under vehicles where the quality level has no shadow map (Low and
/// Medium): one under every moving body of a vehicle's weight, as long and wide as the meshes it carries, turned
/// with it and laid at their lowest point.
/// </summary>
public static class BlobShadows
{
    /// <summary>Bodies lighter than this (props, loose parts) cast none, kilograms.</summary>
    public const float MinMass = 500f;

    /// <summary>A patch: its middle on the ground, its heading and its length and width (x across, y along).</summary>
    public readonly record struct Blob(Vector3 Ground, Quaternion Rotation, Vector2 Size);

    /// <summary>Whether a level draws patches rather than the sun's shadow map.</summary>
    public static bool DrawnAt(int qualityLevel) => QualitySettings.ShadowMapSizeOf(qualityLevel) == 0;

    /// <summary>Fills <paramref name="blobs"/> with the patch of each body of <paramref name="bodies"/> that casts one.</summary>
    public static void Collect(IEnumerable<Rigidbody> bodies, List<Blob> blobs)
    {
        blobs.Clear();
        foreach (var body in bodies)
            if (TryBlobOf(body, out var blob)) blobs.Add(blob);
    }

    /// <summary>The patch under one body: none for a kinematic, switched-off or light body, or one with no meshes.</summary>
    public static bool TryBlobOf(Rigidbody body, out Blob blob)
    {
        blob = default;
        if (!body.IsActiveAndEnabled || body.IsKinematic || body.Mass < MinMass) return false;
        var t = body.Transform;
        var forward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        var heading = forward.LengthSquared() > 1e-6f ? QuaternionEx.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        var frame = Matrix4x4.CreateFromQuaternion(heading) * Matrix4x4.CreateTranslation(t.Position);
        if (!Matrix4x4.Invert(frame, out var toFrame)) return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            var box = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix * toFrame);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (min.X > max.X) return false;
        var middle = new Vector3((min.X + max.X) / 2f, min.Y, (min.Z + max.Z) / 2f);
        blob = new Blob(Vector3.Transform(middle, frame), heading, new Vector2(max.X - min.X, max.Z - min.Z));
        return true;
    }
}
