/*
 * Checks that a world-space canvas turns its label entries to face away from the camera, fully or
 * around the vertical axis only, and keeps its entry list in step with their enabled state. Every
 * test gets its own world with a main camera 8 units above the origin. It builds a canvas with
 * labels through the Canvas helper, runs a few frames with Pass, then compares the labels'
 * directions with ones computed from the positions.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight.Environment;

public sealed class WorldSpaceCanvasBillboardTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly Camera camera;

    public WorldSpaceCanvasBillboardTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 8f, 0f);
        camera = go.AddComponent<Camera>();
    }

    public void Dispose() => game.Dispose();

    private static (WorldSpaceCanvasBillboard canvas, WorldSpaceBillboardItem[] items) Canvas(bool onlyYAxis, params Vector3[] labels)
    {
        var go = new GameObject("Labels");
        var canvas = go.AddComponent<WorldSpaceCanvasBillboard>();
        canvas.onlyYAxis = onlyYAxis;
        // ToArray runs the projection once; left lazy, each enumeration would create another set
        // of labels.
        var items = labels.Select(at =>
        {
            var label = new GameObject("Label");
            // The label is parented before its billboard component is added, so the component
            // finds the canvas above it.
            label.Transform.SetParent(go.Transform, false);
            label.Transform.Position = at;
            return label.AddComponent<WorldSpaceBillboardItem>();
        }).ToArray();
        return (canvas, items);
    }

    /// <summary>
    /// Three frames let start-up and the turning both happen before a test looks at the result.
    /// </summary>
    private void Pass() => game.World.StepFrames(3, Frame);

    [Fact]
    public void EachEntryFacesAwayFromTheCameraSoItsTextReadsTheRightWayRound()
    {
        var (_, items) = Canvas(false, new Vector3(20f, 0f, 0f), new Vector3(-5f, 2f, 30f));

        Pass();

        foreach (var item in items)
            AssertNear(Vector3.Normalize(item.Transform.Position - camera.Transform.Position), item.Transform.Forward);
    }

    [Fact]
    public void WithTheVerticalAxisOnlyEntriesTurnButStayUpright()
    {
        var (_, items) = Canvas(true, new Vector3(20f, 0f, 0f), new Vector3(-5f, 2f, 30f));

        Pass();

        foreach (var item in items)
        {
            var away = item.Transform.Position - camera.Transform.Position;
            // The height difference is dropped before normalising: for the label at (20, 0, 0) the
            // offset (20, -8, 0) becomes (1, 0, 0).
            AssertNear(Vector3.Normalize(away with { Y = 0f }), item.Transform.Forward);
            AssertNear(Vector3.UnitY, item.Transform.Up);
        }
    }

    [Fact]
    public void AnEntryRightUnderTheCameraKeepsItsPoseWithTheVerticalAxisOnly()
    {
        // The offset from the camera is (0, -8, 0), which leaves a zero vector without its height
        // and so no direction to turn to.
        var (_, items) = Canvas(true, new Vector3(0f, 0f, 0f));
        var pose = QuaternionEx.Euler(0f, 70f, 0f);
        items[0].Transform.Rotation = pose;

        Pass();

        Assert.Equal(pose, items[0].Transform.Rotation);
    }

    [Fact]
    public void EntriesJoinAndLeaveTheCanvasAsTheyAreEnabledAndDisabledInactiveOnesIncludedAtStart()
    {
        var (canvas, items) = Canvas(false, new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f));
        items[1].GameObject.SetActive(false);
        Pass();

        // The second label was inactive before the first frame and is still listed, in hierarchy
        // order.
        Assert.Equal(items, canvas.billboardItems);
        Assert.Same(canvas, items[0].worldSpaceCanvasBillboard);

        items[0].Enabled = false;
        Assert.Equal([items[1]], canvas.billboardItems);

        items[0].Enabled = true;
        items[0].Enabled = false;
        items[0].Enabled = true;
        // Enabling again appends the entry at the end, and toggling it repeatedly leaves it listed
        // once.
        Assert.Equal([items[1], items[0]], canvas.billboardItems);
    }

    [Fact]
    public void AnEntryWithoutACanvasAboveItIsTurnedByNone()
    {
        var loose = new GameObject("Loose label").AddComponent<WorldSpaceBillboardItem>();
        loose.Transform.Position = new Vector3(10f, 0f, 0f);

        Pass();

        Assert.Null(loose.worldSpaceCanvasBillboard);
        Assert.Equal(Quaternion.Identity, loose.Transform.Rotation);
    }

    [Fact]
    public void TheCanvasTakesTheMainCameraWhenItsOwnGoesAway()
    {
        var (canvas, items) = Canvas(false, new Vector3(0f, 8f, 20f));
        var other = new GameObject("Photo camera").AddComponent<Camera>();
        other.Transform.Position = new Vector3(0f, 8f, 40f);
        canvas.targetCamera = other;
        Pass();
        // The label at z = 20 lies between the photo camera at z = 40 and the main camera at z =
        // 0, so its direction flips when the canvas changes camera.
        AssertNear(-Vector3.UnitZ, items[0].Transform.Forward);

        other.GameObject.SetActive(false);
        Pass();

        Assert.Same(camera, canvas.targetCamera);
        AssertNear(Vector3.UnitZ, items[0].Transform.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
