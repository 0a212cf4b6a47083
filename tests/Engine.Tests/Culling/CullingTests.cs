/*
 * Checks which renderers RendererCulling.Collect keeps for a camera, by view, fog, layer and size
 * on screen, and how renderer bounds follow transforms and meshes. Most tests place cubes with
 * Cube and ask Drawn, which collects anew into the shared visible list and looks the renderer up.
 * Others call Collect themselves to read its statistics or to pass the detail reach of a quality
 * level. The last two tests need no scene and check the tables of QualitySettings.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Culling;

public sealed class CullingTests : IDisposable
{
    private const float Wide = 16f / 9f;

    /// <summary>
    /// Created in a field initializer, so the world exists before the constructor makes the
    /// camera's object.
    /// </summary>
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly List<MeshRenderer> visible = new();
    private readonly Camera camera;

    public CullingTests()
    {
        // At the origin looking along +z: 60° high, so 5.77 m either side of the middle at 10 m (10.26 m across at 16:9).
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets no mesh: the tests count on the renderer's default cube, 1 m wide and reaching 0.5 m
    /// from its middle.
    /// </summary>
    private static MeshRenderer Cube(Vector3 position, string name = "Cube")
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// Collect has to replace the list's content, since several tests expect a cube found by one
    /// call to be gone after the next.
    /// </summary>
    private bool Drawn(MeshRenderer r, float aspect = Wide)
    {
        RendererCulling.Collect(world.Rendering, camera, aspect, visible);
        return visible.Contains(r);
    }

    /// <summary>
    /// Allows 0.1 mm, as turned and scaled bounds carry rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The cube's size decides the edge cases. At y = 6 it starts at 5.5 m, under the 5.77 m edge;
    /// at y = 7 it starts at 6.5 m, above the 6.06 m edge even at its far face. At x = 15 it starts
    /// at 14.5 m, outside 10.8 m at 16:9 but inside 16.2 m at an aspect of 2.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, Wide, true)]
    [InlineData(0f, 0f, -10f, Wide, false)] // behind
    [InlineData(0f, 0f, 0f, Wide, true)] // around the camera
    [InlineData(0f, 0f, 100.4f, Wide, true)] // its near face still this side of the far clip
    [InlineData(0f, 0f, 101f, Wide, false)] // beyond the far clip
    [InlineData(10f, 0f, 10f, Wide, true)] // its inner half in at the right edge
    [InlineData(-12f, 0f, 10f, Wide, false)] // wholly past the left edge
    [InlineData(15f, 0f, 10f, Wide, false)]
    [InlineData(15f, 0f, 10f, 2.8f, true)] // a wider picture sees further to the sides
    [InlineData(0f, 6f, 10f, Wide, true)]
    [InlineData(0f, 7f, 10f, Wide, false)] // above the top edge
    [InlineData(0f, -7f, 10f, Wide, false)]
    public void OnlyWhatIsInsideTheViewIsDrawn(float x, float y, float z, float aspect, bool drawn)
    {
        var cube = Cube(new Vector3(x, y, z));

        Assert.Equal(drawn, Drawn(cube, aspect));
    }

    [Fact]
    public void TheFarClipIsTheReachWhateverItIsSetTo()
    {
        var cube = Cube(new Vector3(0f, 0f, 60f));
        Assert.True(Drawn(cube));

        // Changed between two collects of the same cube, so a view volume kept from the first
        // would fail.
        camera.FarClip = 40f;
        Assert.False(Drawn(cube));
    }

    [Fact]
    public void TheViewTurnsAndMovesWithTheCamera()
    {
        var cube = Cube(new Vector3(20f, 0f, 0f));
        Assert.False(Drawn(cube));

        // Turns the view from +z to +x, onto the cube. Moving the camera to x = 40 afterwards
        // leaves the cube behind it.
        camera.Transform.Rotation = QuaternionEx.Euler(0f, 90f, 0f);
        Assert.True(Drawn(cube));

        camera.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.False(Drawn(cube));
    }

    [Fact]
    public void BoundsFollowAMovedObjectAndItsParent()
    {
        var parent = new GameObject("Parent");
        var cube = Cube(new Vector3(0f, 0f, 10f));
        cube.Transform.SetParent(parent.Transform);
        Assert.True(Drawn(cube));
        Near(new Vector3(0f, 0f, 10f), cube.Bounds.Center);

        // Bounds was read just before, so a box kept from then would show up as wrong here and
        // after the parent's move below.
        cube.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.False(Drawn(cube));
        Near(new Vector3(0f, 0f, -10f), cube.Bounds.Center);

        // The cube's place under the parent is -10 by now, so moving the parent to 30 puts it at
        // 20.
        parent.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.True(Drawn(cube));
        Near(new Vector3(0f, 0f, 20f), cube.Bounds.Center);
    }

    /// <summary>
    /// Each extent sums the half sizes weighted by the absolute parts of the turned axes. Scale (2,
    /// 1, 4) has half sizes 1, 0.5 and 2, and a quarter turn makes them 2, 0.5 and 1; an eighth
    /// turn of a unit cube gives 0.5 * 0.7071 twice, or 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(90f, 2f, 1f, 4f, 2f, 0.5f, 1f)] // turned a quarter: its width and length swap
    [InlineData(45f, 1f, 1f, 1f, 0.70711f, 0.5f, 0.70711f)] // turned an eighth: the box around the diagonal
    [InlineData(180f, -2f, 1f, 1f, 1f, 0.5f, 0.5f)] // mirrored by a negative scale: still a proper box
    public void AScaledAndTurnedObjectsBoundsEncloseItExactly(float yaw, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var cube = Cube(new Vector3(5f, 1f, 20f));
        cube.Transform.Rotation = QuaternionEx.Euler(0f, yaw, 0f);
        cube.Transform.LocalScale = new Vector3(sx, sy, sz);

        Near(new Vector3(5f, 1f, 20f), cube.Bounds.Center);
        Near(new Vector3(ex, ey, ez), cube.Bounds.Extents);
    }

    [Fact]
    public void AParentsScaleAndASwappedMeshChangeTheBounds()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var cube = Cube(Vector3.Zero);
        // Keeps the cube's local values, so it takes on the parent's scale of 3: local z 2 becomes
        // 6 and the half size 0.5 becomes 1.5.
        cube.Transform.SetParent(parent.Transform, worldPositionStays: false);
        cube.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        Near(new Vector3(0f, 0f, 6f), cube.Bounds.Center);
        Near(new Vector3(1.5f, 1.5f, 1.5f), cube.Bounds.Extents);

        // BuildBox takes full sizes: a height of 4 is a half height of 2, times the parent's 3
        // makes 6. The bounds were read before the swap, so they must not stay with the old mesh.
        cube.Mesh = Mesh.BuildBox(new Vector3(1f, 4f, 1f));
        Near(new Vector3(1.5f, 6f, 1.5f), cube.Bounds.Extents);
    }

    [Fact]
    public void AHugeMeshAroundTheCameraIsDrawnThoughItsMiddleIsBehind()
    {
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane;
        ground.Transform.LocalScale = new Vector3(1000f, 1f, 1000f);
        // The middle lies 450 m behind the camera while the plane reaches past it, so a test of
        // the middle point alone would drop it.
        ground.Transform.Position = new Vector3(0f, -2f, -450f);

        Assert.True(Drawn(ground));
    }

    [Fact]
    public void NothingIsDrawnWhereTheFogHidesIt()
    {
        var near = Cube(new Vector3(0f, 0f, 10f), "Near");
        var far = Cube(new Vector3(0f, 0f, 60f), "Far");
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.1f; // nothing shows beyond 26 m

        Assert.True(Drawn(near));
        Assert.False(Drawn(far));

        // The density is still 0.1 here, so it must count for nothing while fog is off.
        RenderSettings.Fog = false;
        Assert.True(Drawn(far));
    }

    [Fact]
    public void WhatIsDrawnKeepsTheRegistrysOrderAndIsCounted()
    {
        var a = Cube(new Vector3(-2f, 0f, 10f), "A");
        Cube(new Vector3(0f, 0f, -10f), "Behind");
        var b = Cube(new Vector3(2f, 0f, 10f), "B");
        var hidden = Cube(new Vector3(0f, 0f, 12f), "Other layer");
        hidden.GameObject.Layer = 3;
        // Every layer bit is set but bit 3, which leaves out the cube on layer 3.
        camera.CullingMask = ~(1 << 3);
        Cube(new Vector3(0f, 0f, 14f), "Off").Enabled = false;

        var stats = RendererCulling.Collect(world.Rendering, camera, Wide, visible);

        // Of five cubes just two are drawn, in the order they were made: one is behind, one is
        // masked and one is disabled.
        Assert.Equal(new[] { a, b }, visible);
        // Four of the five cubes are counted, two are drawn, and the triangles are those of the
        // two drawn cubes.
        Assert.Equal(new RenderStats(4, 2, 2 * Mesh.Cube.TriangleCount), stats);
    }

    /// <summary>
    /// The reach grows with size: 52 m for a half diagonal of 0.87 m is about 60 times it, so the
    /// shed, ten times as large, lasts to about 520 m at Low and stays drawn in each case.
    /// </summary>
    [Theory]
    [InlineData(0, 45f, true)] // a 1 m cube (0.87 m half diagonal) stays within 52 m at Low
    [InlineData(0, 60f, false)]
    [InlineData(1, 80f, true)] // 87 m at Medium
    [InlineData(1, 95f, false)]
    [InlineData(2, 130f, true)] // 139 m at High
    [InlineData(2, 150f, false)]
    [InlineData(3, 220f, true)] // 225 m at Ultra
    [InlineData(3, 240f, false)]
    public void TheQualityLevelSetsHowFarSmallDetailsAreDrawn(int level, float distance, bool drawn)
    {
        // Raised well past the tested distances, which the 100 m clip from the constructor would
        // otherwise cut.
        camera.FarClip = 5000f;
        var lamp = Cube(new Vector3(0f, 0f, distance), "Lamp");
        var shed = Cube(new Vector3(4f, 0f, distance), "Shed");
        shed.Transform.LocalScale = new Vector3(10f, 10f, 10f);

        RendererCulling.Collect(world.Rendering, camera, Wide, visible, QualitySettings.DetailReachOf(level));

        Assert.Equal(drawn, visible.Contains(lamp));
        Assert.Contains(shed, visible);
    }

    [Fact]
    public void ALampIsDrawnFarBeyondTheDetailReachOfItsSize()
    {
        camera.FarClip = 5000f;
        // With a half diagonal of about 0.11 m, this size reaches some 11 m at Medium, so at 15 m
        // the equally large bolt is dropped. The unlit material is what keeps the lamp.
        var lamp = Cube(new Vector3(0f, 0f, 15f), "Tail lamp");
        lamp.Transform.LocalScale = new Vector3(0.15f, 0.16f, 0.01f);
        lamp.Material = new Material("Lamp", Color.White) { Unlit = true };
        var bolt = Cube(new Vector3(1f, 0f, 15f), "Bolt");
        bolt.Transform.LocalScale = new Vector3(0.15f, 0.16f, 0.01f);

        RendererCulling.Collect(world.Rendering, camera, Wide, visible, QualitySettings.DetailReachOf(1));

        Assert.Contains(lamp, visible);
        Assert.DoesNotContain(bolt, visible);
    }

    [Fact]
    public void EveryLevelReachesFurtherThanTheOneBelowAndLevelsOutOfRangeTakeTheNearest()
    {
        var reaches = Enumerable.Range(0, QualitySettings.Names.Count).Select(QualitySettings.DetailReachOf).ToArray();

        // Sorted order together with no duplicates means strictly rising.
        Assert.Equal(reaches.Order(), reaches);
        Assert.Equal(reaches.Length, reaches.Distinct().Count());
        Assert.Equal(reaches[0], QualitySettings.DetailReachOf(-3));
        Assert.Equal(reaches[^1], QualitySettings.DetailReachOf(17));
    }

    [Fact]
    public void OnlyTheUpperLevelsDrawTheSunsShadowMapAndUltraDrawsItLargerAndFurther()
    {
        // Size 0 stands for no shadow map, at the two lower levels. Level 99 is taken as the
        // highest one.
        Assert.Equal(0, QualitySettings.ShadowMapSizeOf(0));
        Assert.Equal(0, QualitySettings.ShadowMapSizeOf(1));
        Assert.True(QualitySettings.ShadowMapSizeOf(2) > 0 && QualitySettings.ShadowReachOf(2) > 0f);
        Assert.True(QualitySettings.ShadowMapSizeOf(3) > QualitySettings.ShadowMapSizeOf(2));
        Assert.True(QualitySettings.ShadowReachOf(3) > QualitySettings.ShadowReachOf(2));
        Assert.Equal(QualitySettings.ShadowMapSizeOf(3), QualitySettings.ShadowMapSizeOf(99));
    }
}
