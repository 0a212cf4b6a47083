/*
 * Checks the rectangles that layout components give their children, and scrolling on top of them.
 * Each test builds a tree, sets up the group and runs a world step, because the rectangles are
 * only read after layout has had a frame to run. Expected values are in screen units with y
 * growing downwards. The scroll tests share MakeList, whose content is sized by a vertical group
 * and a size fitter, and then move it by drag or wheel.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A negative size makes no request. In the horizontal test, Fixed keeps the flexible default
    /// of -1 and gets none of the spare width.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var rect = UiScene.Box(parent, name, 0, 0, 10, 10);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        return rect;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_stretches_their_width()
    {
        var canvas = ui.Canvas();
        var column = UiScene.Box(canvas, "Column", 100, 50, 300, 400);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 20, 10, 0);
        group.Spacing = 5;
        group.ExpandChildHeight = false;
        var a = Child(column, "A", preferredHeight: 40);
        var b = Child(column, "B", preferredHeight: 60);
        var skipped = Child(column, "Skipped", preferredHeight: 100);
        skipped.GameObject.SetActive(false);
        var ignored = Child(column, "Ignored", preferredHeight: 100);
        ignored.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var c = Child(column, "C", preferredHeight: 30);

        ui.World.Step();

        // Padding moves the first child to x = 100 + 10 and y = 50 + 20 and leaves 300 - 20 = 280
        // of width. A ends at 110, so with spacing 5 B starts at 115, ends at 175, and C starts at
        // 180. The inactive and the ignored child take up neither height nor spacing.
        Assert.Equal(new Rect(110, 70, 280, 40), a.ScreenRect);
        Assert.Equal(new Rect(110, 115, 280, 60), b.ScreenRect);
        Assert.Equal(new Rect(110, 180, 280, 30), c.ScreenRect);
    }

    [Fact]
    public void A_horizontal_group_hands_spare_width_out_by_flexible_share()
    {
        var canvas = ui.Canvas();
        var row = UiScene.Box(canvas, "Row", 0, 0, 400, 60);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ExpandChildWidth = false;
        var fixedWidth = Child(row, "Fixed", preferredWidth: 100);
        var one = Child(row, "One", preferredWidth: 0, flexibleWidth: 1);
        var three = Child(row, "Three", preferredWidth: 0, flexibleWidth: 3);

        ui.World.Step();

        // Fixed takes 100 of 400, and the 300 left over is shared 1 to 3, giving 75 and 225.
        Assert.Equal(new Rect(0, 0, 100, 60), fixedWidth.ScreenRect);
        Assert.Equal(new Rect(100, 0, 75, 60), one.ScreenRect);
        Assert.Equal(new Rect(175, 0, 225, 60), three.ScreenRect);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 20f)]
    [InlineData(TextAnchor.LowerRight, 200f, 40f)]
    public void A_row_that_does_not_fill_its_box_sits_where_the_alignment_says(TextAnchor alignment, float x, float y)
    {
        var canvas = ui.Canvas();
        var row = UiScene.Box(canvas, "Row", 0, 0, 400, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = alignment;
        // With both controls off the child keeps its own 200 by 60, which leaves 200 by 40 to
        // share out: half of it when centred, all of it at the lower right.
        group.ControlChildWidth = false;
        group.ControlChildHeight = false;
        var child = UiScene.Box(row, "Child", 0, 0, 200, 60);

        ui.World.Step();

        Assert.Equal(new Rect(x, y, 200, 60), child.ScreenRect);
    }

    /// <summary>
    /// Flexible ignores the count and fits what it can: three cells and two gaps take exactly 320.
    /// Four fixed columns are kept although they overrun that width. With two fixed rows, seven
    /// cells need 7 / 2 rounded up, so four columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 2, 320f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 4, 320f, 4)]
    [InlineData(GridConstraint.FixedRowCount, 2, 320f, 4)]
    public void A_grid_fills_rows_of_cells(GridConstraint constraint, int count, float width, int columns)
    {
        var canvas = ui.Canvas();
        var grid = UiScene.Box(canvas, "Grid", 0, 0, width, 400);
        var group = grid.GameObject.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 50);
        group.Spacing = new Vector2(10, 10);
        group.Constraint = constraint;
        group.ConstraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.Box(grid, "Cell " + i, 0, 0, 1, 1)).ToList();

        ui.World.Step();

        // A step is the cell plus its gap, 110 across and 60 down. With four columns, cell 5 is in
        // column 1 of row 1, at (110, 60).
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Rect(i % columns * 110, i / columns * 60, 100, 50), cells[i].ScreenRect);
    }

    [Fact]
    public void A_size_fitter_grows_a_column_to_its_rows_and_wrapped_text()
    {
        var canvas = ui.Canvas();
        var column = UiScene.Box(canvas, "Column", 0, 0, 200, 0);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = Padding.All(10);
        group.Spacing = 4;
        group.ExpandChildHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(column, "Row", preferredHeight: 30);
        var label = UiScene.Box(column, "Label", 0, 0, 10, 10).GameObject.AddComponent<Text>();
        label.FontSize = 20;
        // 180 wide at 10 px a character: 18 characters a line, so three lines.
        label.Content = "um dois tres quatro cinco seis sete oito";

        ui.World.Step();

        Assert.Equal(3, label.LayoutLines().Count);
        // Top padding, row, spacing, three lines of 24 and bottom padding add up to 126. The text
        // height depends on the column's width, as that decides the number of lines.
        Assert.Equal(10 + 30 + 4 + 3 * 24 + 10, column.Size.Y, 3);
    }

    [Fact]
    public void A_safe_area_fits_its_box_to_the_safe_part_of_the_window()
    {
        var canvas = ui.Canvas();
        // Without scaling, canvas units equal window units, so the safe area can be compared as it
        // is.
        canvas.ScaleWithScreen = false;
        var safe = UiScene.Box(canvas, "Safe Area", 0, 0, 10, 10);
        safe.GameObject.AddComponent<SafeArea>();
        ui.UI.SafeArea = new Rect(40, 0, 1200, 690);

        ui.World.Step();

        Assert.Equal(new Rect(40, 0, 1200, 690), safe.ScreenRect);
    }

    /// <summary>
    /// Builds a view 200 high at y = 100 with rows of 50 inside, and runs one step so that the
    /// content already has its size when the caller starts scrolling.
    /// </summary>
    private ScrollRect MakeList(int rows)
    {
        var canvas = ui.Canvas();
        var view = UiScene.Solid(canvas, "View", 100, 100, 300, 200);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiScene.Box(view, "Content", 0, 0, 0, 0);
        // The anchors span the view's width along its top edge and the pivot is the top left
        // corner, so the content is as wide as the view and grows downwards as rows are added.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ExpandChildHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++) UiScene.Solid(content, "Row " + i, 0, 0, 0, 0).GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        scroll.Content = content;
        ui.World.Step();
        return scroll;
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_it_stops_at_both_ends()
    {
        var scroll = MakeList(rows: 10);

        ui.Press(new Vector2(250, 250));
        ui.MoveTo(new Vector2(250, 150));
        // The drag goes up by 100 and the content follows one to one, from y = 100 to 0. Ten rows
        // make it 500 high.
        Assert.Equal(new Rect(100, 0, 300, 500), scroll.Content!.ScreenRect);
        ui.MoveTo(new Vector2(250, -600));
        ui.Release();
        // The pointer has now gone up 850, but the content stops when its bottom meets the view's
        // bottom at 300, so its top is at -200. Dragging 750 down then stops at the view's top,
        // 100.
        Assert.Equal(300f - 500f, scroll.Content.ScreenRect.Y, 3);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        ui.Press(new Vector2(250, 150));
        ui.MoveTo(new Vector2(250, 900));
        ui.Release();
        Assert.Equal(100f, scroll.Content.ScreenRect.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        var scroll = MakeList(rows: 10);
        ui.World.Input.MousePosition = new Vector2(250, 200);
        ui.World.Input.ScrollDelta = new Vector2(0, -2);
        ui.World.Step();

        // A negative wheel value moves the content up, by ScrollSensitivity for each notch.
        Assert.Equal(100f - 2 * scroll.ScrollSensitivity, scroll.Content!.ScreenRect.Y, 3);
    }

    [Fact]
    public void A_list_shorter_than_its_view_stays_at_the_top()
    {
        var scroll = MakeList(rows: 2);
        // Two rows end at y = 200, so this press lands on the view's own image below them. The
        // content is 100 high in a view of 200 and has nowhere to go.
        ui.Press(new Vector2(250, 250));
        ui.MoveTo(new Vector2(250, 120));
        ui.Release();

        Assert.Equal(100f, scroll.Content!.ScreenRect.Y, 3);
    }

    [Fact]
    public void Dragging_a_list_that_was_pressed_on_a_button_scrolls_without_clicking_it()
    {
        var scroll = MakeList(rows: 10);
        var row = scroll.Content!.Transform.GetChild(1).GameObject;
        var button = row.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Child 1 covers y from 150 to 200, so the press lands on the button. The drag of 55 takes
        // the row to 95, and the release at 120 is still over it, so it is the drag that cancels
        // the click and not the pointer leaving.
        ui.Press(new Vector2(250, 175));
        ui.MoveTo(new Vector2(250, 120));
        ui.Release();
        Assert.Equal(0, clicks);
        ui.Click(button);

        Assert.Equal(1, clicks);
        Assert.True(scroll.NormalizedPosition.Y > 0f);
    }
}
