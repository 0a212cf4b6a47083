using System.Numerics;

namespace Engine.Rendering;

/// <summary>The way back from the screen into the world, the inverse of <see cref="Camera.WorldToScreenPoint"/>.</summary>
public static class CameraScreenPoints
{
    /// <summary>
    /// The line of sight through a pixel of a screen of <paramref name="screenSize"/> pixels drawn by
    /// <paramref name="camera"/> (x and y from the top-left corner, y down): where it starts (the camera, or for an
    /// orthographic camera the pixel's place on the camera's plane) and its unit direction in world space. A screen
    /// of no size gives the camera's own line of sight.
    /// </summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(this Camera camera, Vector2 screenPoint, Vector2 screenSize)
    {
        var t = camera.Transform;
        if (screenSize.X <= 0f || screenSize.Y <= 0f) return (t.Position, t.Forward);
        float nx = screenPoint.X / screenSize.X * 2f - 1f;
        float ny = 1f - screenPoint.Y / screenSize.Y * 2f;
        float aspect = screenSize.X / screenSize.Y;
        if (camera.Orthographic)
        {
            float halfHeight = camera.OrthographicSize;
            return (t.Position + t.Right * (nx * halfHeight * aspect) + t.Up * (ny * halfHeight), t.Forward);
        }
        float tanV = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179.9f) * (MathF.PI / 360f));
        var direction = t.Forward + t.Right * (nx * tanV * aspect) + t.Up * (ny * tanV);
        return (t.Position, Vector3.Normalize(direction));
    }
}
