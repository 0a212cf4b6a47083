/*
 * Checks how anchors, pivot, position, size, scale and window size combine into a box's screen
 * rectangle. Each test builds a canvas and boxes through a UiScene, changes layout properties,
 * then reads ScreenRect or a conversion straight away, with no frame stepped in between. The
 * expected numbers assume a 1280 x 720 window unless the test sets another size. The scene is
 * created per test and disposed after it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// In the last row the anchors span the full width at y = 720, so the pivot lands at (640, 720
    /// - 8 = 712); a pivot of 1 in y puts the whole 60 units before it, giving y = 652.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1280 x 720 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(540, 310, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 40), new Rect(10, 20, 50, 40) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(50, 40), new Rect(1220, 660, 50, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new Rect(20, 10, 1240, 700) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -8), new(0, 60), new Rect(0, 652, 1280, 60) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_box(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var canvas = ui.Canvas();
        // With scaling off, one canvas unit is one pixel, so the table can state pixels.
        canvas.ScaleWithScreen = false;
        var rect = UiScene.Box(canvas, "Box", 0, 0, 0, 0);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;

        Assert.Equal(expected, rect.ScreenRect);
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Box(canvas, "Box", 100, 100, 200, 100);
        // The far corner stays at (300, 200), so moving the near one to (50, 60) grows the size to
        // 250 x 140.
        rect.OffsetMin = new Vector2(50, 60);
        Assert.Equal(new Rect(50, 60, 250, 140), rect.ScreenRect);
        rect.OffsetMax = new Vector2(400, 300);
        Assert.Equal(new Rect(50, 60, 350, 240), rect.ScreenRect);
    }

    [Fact]
    public void Scale_grows_the_box_about_its_pivot_and_carries_to_children()
    {
        var canvas = ui.Canvas();
        var parent = UiScene.Box(canvas, "Parent", 100, 100, 200, 100);
        parent.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre needs this new position to keep the box at 100..300 by
        // 100..200. Doubling about (200, 150) then gives 0..400 by 50..250.
        parent.AnchoredPosition = new Vector2(200, 150);
        var child = UiScene.Box(parent, "Child", 0, 0, 20, 10);
        parent.Transform.LocalScale = new Vector3(2f);

        Assert.Equal(new Rect(0, 50, 400, 200), parent.ScreenRect);
        Assert.Equal(new Rect(0, 50, 40, 20), child.ScreenRect);
        Assert.Equal(new Vector2(2f), child.ScreenScale);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void A_scaling_canvas_keeps_its_layout_at_any_window_size(int width, int height, float scale)
    {
        ui.World.SetHeadlessScreenSize(width, height);
        var canvas = ui.Canvas();
        var rect = UiScene.Box(canvas, "Corner", 0, 0, 0, 0);
        rect.Place(Vector2.One, new Vector2(100, 50), new Vector2(-20, -20));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The 120 is the width of 100 plus the margin of 20, and 70 is 50 plus 20. At scale 2 the
        // corner lies at 2560 - 240 = 2320 and 1440 - 140 = 1300.
        Assert.Equal(new Rect(width - 120 * scale, height - 70 * scale, 100 * scale, 50 * scale), rect.ScreenRect);
    }

    [Fact]
    public void A_box_follows_a_window_that_changes_size()
    {
        var canvas = ui.Canvas();
        // A scaling canvas would resize the margins too; here they must stay 10 pixels, so 800 x
        // 600 leaves 780 x 580.
        canvas.ScaleWithScreen = false;
        var rect = UiScene.Box(canvas, "Full", 0, 0, 0, 0);
        rect.Stretch(10, 10, 10, 10);
        Assert.Equal(new Rect(10, 10, 1260, 700), rect.ScreenRect);

        ui.World.SetHeadlessScreenSize(800, 600);

        Assert.Equal(new Rect(10, 10, 780, 580), rect.ScreenRect);
    }

    [Fact]
    public void A_point_on_the_screen_maps_into_the_box_units()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Box(canvas, "Box", 100, 200, 300, 100);
        Assert.Equal(new Vector2(50, 25), rect.ScreenToLocal(new Vector2(150, 225)));
    }
}
