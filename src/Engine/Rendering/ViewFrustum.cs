using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The space a perspective camera sees: six planes facing inwards (near, far and the four sides). A box is seen when
/// it is not wholly behind any one of them, which keeps a few boxes that only pass by a corner: never too few.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Plane near, far, left, right, top, bottom;

    private ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <param name="fieldOfView">vertical, in degrees.</param>
    /// <param name="aspect">width over height of the picture.</param>
    public static ViewFrustum For(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * (MathF.PI / 360f));
        float tanH = tanV * aspect;
        return new ViewFrustum(
            Through(eye + forward * nearClip, forward),
            Through(eye + forward * farClip, -forward),
            Through(eye, forward * tanH + side),
            Through(eye, forward * tanH - side),
            Through(eye, forward * tanV - up),
            Through(eye, forward * tanV + up));
    }

    public bool Intersects(in Bounds box) =>
        !Behind(near, box) && !Behind(far, box) && !Behind(left, box) && !Behind(right, box) && !Behind(top, box) && !Behind(bottom, box);

    /// <summary>The plane through <paramref name="point"/> whose inner side <paramref name="inwards"/> points to.</summary>
    private static Plane Through(Vector3 point, Vector3 inwards)
    {
        var n = Vector3.Normalize(inwards);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    private static bool Behind(in Plane plane, in Bounds box)
    {
        float reach = Vector3.Dot(Vector3.Abs(plane.Normal), box.Extents);
        return Vector3.Dot(plane.Normal, box.Center) + plane.D + reach < 0f;
    }
}
