/*
 * Checks which widget a pointer action reaches and what that widget then does. Each test builds a
 * canvas in its own UiScene, drives the pointer through Click, Press, MoveTo and Release, and
 * reads back listener counts, selection states, raycast hits or the draw list. Targets are found
 * by canvas order, sibling order, groups and masks, and the tests overlap widgets on purpose so
 * that a wrong choice changes a count. The scene is disposed after each test, since xUnit makes a
 * new instance of the class for every case.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The rect comes from UiScene.Solid, so the button has an image of its own for pointer rays to
    /// hit and for its state to tint.
    /// </summary>
    private static Button ButtonAt(Component parent, string name, float x, float y, float w = 200, float h = 80)
    {
        var rect = UiScene.Solid(parent, name, x, y, w, h);
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// All three buttons cover the point (150, 150). Canvas order 10 beats 5, which rules out
    /// Behind, and among siblings the later one wins, so Over alone is clicked.
    /// </summary>
    [Fact]
    public void A_click_reaches_the_topmost_widget_by_canvas_order_then_sibling_order()
    {
        var low = ui.Canvas(sortOrder: 5, name: "Low");
        var high = ui.Canvas(sortOrder: 10, name: "High");
        var under = ButtonAt(high, "Under", 100, 100);
        var over = ButtonAt(high, "Over", 100, 100);
        var hidden = ButtonAt(low, "Behind", 100, 100);
        var clicks = new List<string>();
        foreach (var b in new[] { under, over, hidden }) b.OnClick.AddListener(() => clicks.Add(b.Name));

        ui.Click(new Vector2(150, 150));

        Assert.Equal(new[] { "Over" }, clicks);
    }

    /// <summary>
    /// The same point is clicked twice. The cover takes the first click, and once its group stops
    /// blocking rays the second one falls through, which gives one click each.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_rays_lets_the_click_through_to_what_lies_below()
    {
        var canvas = ui.Canvas();
        var below = ButtonAt(canvas, "Below", 100, 100);
        var coverRect = UiScene.Solid(canvas, "Cover", 0, 0, 1280, 720);
        var cover = coverRect.GameObject.AddComponent<Button>();
        var group = coverRect.GameObject.AddComponent<CanvasGroup>();
        int belowClicks = 0, coverClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        cover.OnClick.AddListener(() => coverClicks++);

        ui.Click(new Vector2(150, 150));
        group.BlocksRaycasts = false;
        ui.Click(new Vector2(150, 150));

        Assert.Equal((1, 1), (coverClicks, belowClicks));
    }

    [Fact]
    public void An_invisible_group_that_blocks_rays_still_takes_the_click()
    {
        var canvas = ui.Canvas();
        var below = ButtonAt(canvas, "Below", 100, 100);
        var cover = UiScene.Solid(canvas, "Cover", 0, 0, 1280, 720);
        // Alpha 0 only hides the cover. It still blocks rays, so the raycast returns it and the
        // button beneath gets nothing, even though the cover has no button to use the click.
        cover.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(150, 150));

        Assert.Equal(0, clicks);
        Assert.Equal(cover.GameObject, ui.UI.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void A_group_that_is_not_interactable_gates_every_widget_below_unless_a_group_ignores_its_parents()
    {
        var canvas = ui.Canvas();
        var panel = UiScene.Box(canvas, "Panel", 0, 0, 1280, 720);
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        var gated = ButtonAt(panel, "Gated", 0, 0);
        var freeRect = UiScene.Solid(panel, "Free", 300, 0, 200, 80);
        var free = freeRect.GameObject.AddComponent<Button>();
        // This group cuts Free off from the outer group, so switching the outer one off disables
        // Gated alone. Both are clicked afterwards, giving 0 and 1.
        freeRect.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        int gatedClicks = 0, freeClicks = 0;
        gated.OnClick.AddListener(() => gatedClicks++);
        free.OnClick.AddListener(() => freeClicks++);

        outer.Interactable = false;
        ui.Click(gated);
        ui.Click(free);

        Assert.False(gated.IsInteractable());
        Assert.Equal(SelectionState.Disabled, gated.CurrentSelectionState);
        Assert.True(free.IsInteractable());
        Assert.Equal((0, 1), (gatedClicks, freeClicks));
    }

    [Fact]
    public void A_press_on_one_widget_released_over_another_clicks_neither_but_both_hear_their_own_pointer_events()
    {
        var canvas = ui.Canvas();
        var a = ButtonAt(canvas, "A", 0, 0);
        var b = ButtonAt(canvas, "B", 400, 0);
        var log = new List<string>();
        foreach (var target in new[] { a, b })
        {
            var trigger = target.GameObject.AddComponent<EventTrigger>();
            foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            {
                var entry = new EventTrigger.Entry { EventId = type };
                // The loop variables are new on each pass, so every callback logs its own widget
                // and event type.
                entry.Callback.AddListener(_ => log.Add($"{target.Name}:{type}"));
                trigger.Triggers.Add(entry);
            }
        }

        ui.Press(a.RectTransform.ScreenRect.Center);
        ui.MoveTo(b.RectTransform.ScreenRect.Center);
        ui.Release();

        // The release is sent to A, where the press began, and not to B, which lies under the
        // pointer by then. A click needs press and release on the same widget, so neither logs
        // one.
        Assert.Equal(new[] { "A:PointerDown", "A:PointerUp" }, log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_the_click_event_but_runs_no_listener()
    {
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Off", 0, 0);
        button.Interactable = false;
        int listeners = 0, events = 0;
        button.OnClick.AddListener(() => listeners++);
        var trigger = button.GameObject.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        entry.Callback.AddListener(_ => events++);
        // The trigger is a separate component on the same object and hears the click whatever the
        // button's state. The Interactable flag only holds back OnClick, hence 0 listener calls
        // and 1 event.
        trigger.Triggers.Add(entry);

        ui.Click(button);

        Assert.Equal((0, 1), (listeners, events));
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_the_pointer_reach_their_parent_widget()
    {
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Button", 0, 0);
        // The label covers the whole button. The first click is made with RaycastTarget as
        // constructed and the second with it off, and the button has to count both.
        var label = UiScene.Box(button, "Label", 0, 0, 200, 80).GameObject.AddComponent<Text>();
        label.Content = "Label";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(button);
        label.RaycastTarget = false;
        ui.Click(button);

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_mask_clips_pointer_rays_as_well_as_drawing()
    {
        var canvas = ui.Canvas();
        var viewport = UiScene.Box(canvas, "Viewport", 0, 0, 100, 100);
        viewport.GameObject.AddComponent<RectMask>();
        // The child is 400 wide in a mask 100 wide. The point (50, 25) lies in both, while (200,
        // 25) lies in the child but outside the mask, so the ray must miss there.
        UiScene.Solid(viewport, "Wide", 0, 0, 400, 50);

        Assert.NotNull(ui.UI.Raycast(new Vector2(50, 25)));
        Assert.Null(ui.UI.Raycast(new Vector2(200, 25)));
        var commands = ui.Draw();
        // The clip has to be pushed before the child is drawn and popped after it, or it would
        // miss the child or spill over to whatever is drawn next.
        Assert.Equal(UIDrawKind.PushClip, commands[0].Kind);
        Assert.Equal(new Rect(0, 0, 100, 100), commands[0].Rect);
        Assert.Equal(UIDrawKind.PopClip, commands[^1].Kind);
    }

    [Fact]
    public void Hovering_highlights_and_pressing_presses_and_selects()
    {
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Button", 200, 200);
        var centre = button.RectTransform.ScreenRect.Center;

        ui.MoveTo(new Vector2(10, 10));
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        ui.MoveTo(centre);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        ui.Press(centre);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Assert.Equal(button.GameObject, EventSystem.CurrentSelectedGameObject);
        Assert.True(EventSystem.IsPointerOverGameObject());
        ui.Release();
        ui.MoveTo(new Vector2(10, 10));
        // The release does not end the selection, so once the pointer has moved away the state is
        // Selected and not the Normal it began with.
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void The_state_tints_the_target_graphic_in_the_draw_list()
    {
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Button", 0, 0);
        button.Colors = ColorBlock.Default with { Disabled = new Rendering.Color(0.5f, 0.5f, 0.5f, 0.5f) };
        button.Interactable = false;

        // The button's image is the only rectangle in the scene, so Single picks it out and would
        // fail if anything else were drawn.
        var rect = ui.Draw().Single(c => c.Kind == UIDrawKind.Rect);

        Assert.Equal(new Rendering.Color(0.5f, 0.5f, 0.5f, 0.5f), rect.Color);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_an_ignoring_group_starts_afresh()
    {
        var canvas = ui.Canvas();
        var outer = UiScene.Box(canvas, "Outer", 0, 0, 100, 100);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.Solid(outer, "Inner", 0, 0, 50, 50);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.GetComponent<Image>()!.Color = new Rendering.Color(1, 1, 1, 0.8f);
        var own = UiScene.Solid(outer, "Own", 0, 0, 50, 50);
        var ownGroup = own.GameObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.9f;
        ownGroup.IgnoreParentGroups = true;

        var alphas = ui.Draw().Where(c => c.Kind == UIDrawKind.Rect).Select(c => c.Color.A).ToArray();

        // Inner gets 0.5 from the outer group, 0.5 from its own and 0.8 from its colour, which
        // makes 0.2. Own ignores the outer group and keeps 0.9. Outer has no graphic, so there are
        // just two values, in sibling order.
        Assert.Equal(new[] { 0.2f, 0.9f }, alphas, new Tolerance(1e-5f));
    }

    [Fact]
    public void Destroying_the_selected_widget_clears_the_selection()
    {
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Button", 0, 0);
        ui.Click(button);
        Assert.Equal(button.GameObject, EventSystem.CurrentSelectedGameObject);

        EngineObject.Destroy(button.GameObject);
        // The selection is checked after two frames have run, not straight after Destroy.
        ui.World.StepFrames(2);

        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var log = new Logging.LogCapture();
        var canvas = ui.Canvas();
        var button = ButtonAt(canvas, "Button", 0, 0);
        int after = 0;
        // The throwing listener is added first, so the second one can only count if the exception
        // was caught between the two calls.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);

        ui.Click(button);

        Assert.Equal(1, after);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>
    /// Compares floats within a margin, because products such as 0.5 * 0.5 * 0.8 need not come out
    /// as exactly 0.2f.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a margin any two neighbours
        /// may be equal, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
