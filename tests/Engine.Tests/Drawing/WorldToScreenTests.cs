/*
 * Checks Camera.WorldToScreenPoint, which gives pixels in x and y and the depth along the view in
 * z. The camera starts at the origin with a 60 degree view, and tests turn it, move it or make it
 * orthographic before they project a point. Screen y runs downwards, so the top edge is 0.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Drawing;

/// <summary>Where a camera shows a world point on a 1280 x 720 screen: middle, edges of the view, turned, orthographic, behind.</summary>
public sealed class WorldToScreenTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly Camera camera;

    public WorldToScreenTests()
    {
        // At the origin looking along +z, 60° high: at 10 m the view is 11.55 m tall and 20.53 m wide.
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// At 10 m the half height is 10 * tan 30 = 5.7735 m and the half width 16/9 of that, 10.264 m.
    /// Half of each, to the left and up, lands at 640 - 320 = 320 and 360 - 180 = 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(0f, 5.7735f, 640f, 0f)]
    [InlineData(0f, -5.7735f, 640f, 720f)]
    [InlineData(10.2640f, 0f, 1280f, 360f)]
    [InlineData(-5.1320f, 2.8868f, 320f, 180f)]
    public void APointTenMetresAheadLandsWhereTheViewPutsIt(float x, float y, float screenX, float screenY)
    {
        var point = camera.WorldToScreenPoint(new Vector3(x, y, 10f), Screen);
        Assert.Equal(screenX, point.X, 0);
        Assert.Equal(screenY, point.Y, 0);
        // Depth is measured along the view direction: the point at the right edge is about 14.3 m
        // away in a straight line but still has depth 10.
        Assert.Equal(10f, point.Z, 3);
    }

    [Fact]
    public void ATurnedCameraSeesThePointItFacesInTheMiddle()
    {
        camera.Transform.Position = new Vector3(3f, 1f, -2f);
        camera.Transform.Rotation = QuaternionEx.Euler(20f, 70f, 0f);
        var ahead = camera.Transform.Position + camera.Transform.Forward * 7f;
        var point = camera.WorldToScreenPoint(ahead, Screen);
        Assert.Equal(640f, point.X, 1);
        Assert.Equal(360f, point.Y, 1);
        Assert.Equal(7f, point.Z, 3);
        // One metre to the camera's right must raise x, and one metre up must lower y.
        Assert.True(camera.WorldToScreenPoint(ahead + camera.Transform.Right, Screen).X > 640f);
        Assert.True(camera.WorldToScreenPoint(ahead + camera.Transform.Up, Screen).Y < 360f);
    }

    [Fact]
    public void AnOrthographicViewIgnoresDistanceAndAPointBehindHasNoDepth()
    {
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // OrthographicSize is half the view's height, so y = 5 touches the top edge at 3 m and at
        // 30 m alike.
        Assert.Equal(new Vector2(640f, 0f), Flat(camera.WorldToScreenPoint(new Vector3(0f, 5f, 3f), Screen)));
        Assert.Equal(new Vector2(640f, 0f), Flat(camera.WorldToScreenPoint(new Vector3(0f, 5f, 30f), Screen)));
        // A negative z is how a caller can tell that the point lies behind the camera.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -1f), Screen).Z < 0f);
    }

    /// <summary>
    /// Drops the depth and rounds to hundredths of a pixel, so that vectors can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
