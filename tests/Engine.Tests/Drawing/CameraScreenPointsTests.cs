/*
 * Checks that Camera.ScreenPointToRay and Camera.WorldToScreenPoint undo each other, in
 * perspective and orthographic views. A pixel is turned into a line of sight, a point is taken
 * along it, and that point must show on the same pixel.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Drawing;

public sealed class CameraScreenPointsTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Placed off the origin and turned about two axes, so that a wrong sign or order of transforms
    /// cannot cancel out.
    /// </summary>
    private static Camera Camera(bool orthographic)
    {
        var go = new GameObject("Camera");
        go.Transform.SetPositionAndRotation(new Vector3(2f, 3f, -8f), QuaternionEx.Euler(12f, 25f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4f;
        return camera;
    }

    // pixel x, pixel y, orthographic
    [Theory]
    [InlineData(640f, 360f, false)]
    [InlineData(10f, 700f, false)]
    [InlineData(1200f, 40f, false)]
    [InlineData(300f, 500f, true)]
    public void APointAlongAPixelsLineOfSightShowsOnThatPixel(float x, float y, bool orthographic)
    {
        var camera = Camera(orthographic);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(x, y), Screen);
        // The 17 m are arbitrary: any point in front along the line must land on the same pixel.
        // They are true metres because the direction has length 1, as checked next.
        var seen = camera.WorldToScreenPoint(origin + direction * 17f, Screen);

        Assert.Equal(1f, direction.Length(), 4);
        Assert.Equal(x, seen.X, 2);
        Assert.Equal(y, seen.Y, 2);
        Assert.True(seen.Z > 0f);
    }

    [Fact]
    public void TheScreensCentreLooksAlongTheCameraAndAScreenOfNoSizeGivesTheCamerasOwnLine()
    {
        var camera = Camera(orthographic: false);

        var (_, centre) = camera.ScreenPointToRay(Screen / 2f, Screen);
        // A screen without size leaves nothing to divide the pixel by, so the ray must fall back
        // to the camera's own position and forward direction.
        var (origin, none) = camera.ScreenPointToRay(new Vector2(5f, 5f), Vector2.Zero);

        // Leaves room for rounding, while the fallback is compared exactly.
        Assert.True(Vector3.Dot(centre, camera.Transform.Forward) > 0.99999f);
        Assert.Equal(camera.Transform.Forward, none);
        Assert.Equal(camera.Transform.Position, origin);
    }
}
