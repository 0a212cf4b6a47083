/*
 * Exercises the toggle, slider, input field and dropdown as a user would, with clicks, drags and
 * keys sent through UiScene. Tests build their widget on a fresh canvas, attach listeners that
 * collect events, drive frames, and compare both the widget's state and the events raised.
 * MakeSlider and MakeField build the shared trees, and the pixel coordinates in their tests depend
 * on the sizes chosen there. The window is 1280 x 720, so canvas units match pixels.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_check_mark_only_while_on()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Toggle", 0, 0, 60, 60);
        var check = UiScene.Solid(rect, "Check", 10, 10, 40, 40).GetComponent<Image>()!;
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        ui.Click(toggle);
        Assert.True(check.Enabled);
        // The visible check mark now covers the toggle's centre, so this click lands on the child
        // image and must still reach the toggle.
        ui.Click(toggle);

        Assert.Equal(new[] { true, false }, values);
        Assert.False(check.Enabled);
        // Changes the state without calling the listener, so the count stays at 2.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, values.Count);
    }

    /// <summary>
    /// By default the slider spans x 100 to 500 and y 100 to 140. A press at 100 + 400 * fraction,
    /// 120 therefore hits that fraction of its width.
    /// </summary>
    private Slider MakeSlider(float x = 100, float width = 400)
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Slider", x, 100, width, 40);
        var fillArea = UiScene.Box(rect, "Fill Area", 0, 0, 0, 0);
        // With no margins the fill area matches the slider, so the fill's right edge can be
        // compared directly with the normalized value.
        fillArea.Stretch();
        var fill = UiScene.Solid(fillArea, "Fill", 0, 0, 0, 0);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Value is min + (max - min) * fraction: -1 + 2 * 0.999 = 0.998 in the last row. With whole
    /// numbers, 0.34 of 10 is 3.4 and becomes 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0f, 1f, 0.25f)]
    [InlineData(0.5f, false, 0f, 10f, 5f)]
    [InlineData(0.34f, true, 0f, 10f, 3f)]
    [InlineData(0.999f, false, -1f, 1f, 0.998f)]
    public void Pressing_a_slider_sets_the_value_under_the_pointer(float fraction, bool whole, float min, float max, float expected)
    {
        var slider = MakeSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        ui.Click(new Vector2(100 + 400 * fraction, 120));

        Assert.Equal(expected, slider.Value, 3);
        // Uses the value kept, not the pointer: in the whole-number row the fill ends at 100 + 400
        // * 0.3 = 220 although the press was at 236.
        Assert.Equal(100 + 400 * slider.NormalizedValue, slider.FillRect!.ScreenRect.XMax, 2);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_stops_at_the_ends()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Press(new Vector2(150, 120));
        ui.MoveTo(new Vector2(300, 120));
        ui.MoveTo(new Vector2(900, 120));
        ui.Release();

        // 50 / 400 = 0.125 and 200 / 400 = 0.5. The pointer at 900 is far beyond the slider's end
        // at 500, yet the drag goes on and is held at 1. The release raises no further event.
        Assert.Equal(new[] { 0.125f, 0.5f, 1f }, values);
    }

    /// <summary>
    /// The default range is 0 to 1. NaN has its own row because it compares false with both bounds,
    /// so a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_slider_value_stays_in_its_range(float given, float kept)
    {
        var slider = MakeSlider();
        slider.Value = given;
        Assert.Equal(kept, slider.Value);
    }

    /// <summary>
    /// The text box is inset 10 units on the left and right of a field at x 100 to 500, so text
    /// starts at 110 and has 380 units of room. The default limit of 0 does not cut the text.
    /// </summary>
    private InputField MakeField(int limit = 0)
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Field", 100, 100, 400, 60);
        var text = UiScene.Box(rect, "Text", 0, 0, 0, 0);
        text.Stretch(10, 0, 10, 0);
        var label = text.GameObject.AddComponent<Text>();
        // Keeps the text on one line, so long input has to scroll sideways instead of wrapping.
        label.WrapWords = false;
        label.FontSize = 20;
        var placeholder = UiScene.Box(rect, "Placeholder", 0, 0, 0, 0).GameObject.AddComponent<Text>();
        // The caret is a child of the text box, so its position is measured from the start of that
        // box and not from the field.
        var caret = UiScene.Box(text, "Caret", 0, 0, 2, 40).GameObject.AddComponent<Image>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.Caret = caret;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void A_clicked_field_takes_typing_at_the_caret_and_the_editing_keys()
    {
        var field = MakeField();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        ui.Click(field);
        Assert.True(field.IsFocused);
        ui.Type("Sao Paulo");
        // Home and Right put the caret at 1, Delete removes the "a" after it, and the typed "ã"
        // takes its place. End then moves to 9, and Backspace leaves eight characters with the
        // caret at 8.
        ui.Tap(KeyCode.Home);
        ui.Tap(KeyCode.Right);
        ui.Tap(KeyCode.Delete);
        ui.Type("ã");
        ui.Tap(KeyCode.End);
        ui.Tap(KeyCode.Backspace);

        Assert.Equal("São Paul", field.Content);
        Assert.Equal("São Paul", field.TextComponent!.Content);
        Assert.Equal(8, field.CaretPosition);
        // Only edits raise the event; the three caret moves add nothing.
        Assert.Equal(new[] { "Sao Paulo", "So Paulo", "São Paulo", "São Paul" }, changes);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void AMaskedFieldShowsItsMaskForEveryCharacterAndKeepsTheTypedText()
    {
        var field = MakeField();
        field.MaskCharacter = '•';
        ui.Click(field);
        ui.Type("segredo");
        // The caret goes from 7 to 6, so Backspace removes the "d" and ends at 5. Editing works on
        // the real text while the label shows six mask characters.
        ui.Tap(KeyCode.Left);
        ui.Tap(KeyCode.Backspace);

        Assert.Equal("segreo", field.Content);
        Assert.Equal("••••••", field.TextComponent!.Content);
        Assert.Equal(5, field.CaretPosition);
        // A zero character turns the mask off, and the label must show the real text at once, with
        // no frame stepped.
        field.MaskCharacter = '\0';
        Assert.Equal("segreo", field.TextComponent.Content);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_pause()
    {
        var field = MakeField();
        ui.Click(field);
        ui.Type("abcdefghij");

        // The key is held by hand because Tap would release it. The press deletes one character,
        // the next 0.3 s none, the 0.25 s after that one more, and two frames of 0.06 s one each.
        // The last half second runs with the key up, so 10 characters end as 6.
        ui.World.Input.SetKey(KeyCode.Backspace, true);
        ui.World.Step(0.1f);
        Assert.Equal("abcdefghi", field.Content);
        ui.World.Step(0.3f);
        Assert.Equal("abcdefghi", field.Content);
        ui.World.Step(0.25f);
        Assert.Equal("abcdefgh", field.Content);
        ui.World.StepFrames(2, 0.06f);
        ui.World.Input.SetKey(KeyCode.Backspace, false);
        ui.World.Step(0.5f);

        Assert.Equal("abcdef", field.Content);
    }

    [Fact]
    public void Control_V_pastes_the_clipboard_as_one_line_within_the_limit()
    {
        var field = MakeField(limit: 12);
        // The first 12 characters end at "Flor", so the cut falls before the line break. The field
        // is then full, and further typing is dropped.
        ui.UI.ClipboardText = "Rua das Flores\n123";
        ui.Click(field);

        ui.Tap(KeyCode.V, KeyCode.LeftControl);

        Assert.Equal("Rua das Flor", field.Content);
        ui.Type("xyz");
        Assert.Equal("Rua das Flor", field.Content);
    }

    [Fact]
    public void A_limit_never_splits_a_surrogate_pair_and_backspace_removes_it_whole()
    {
        var field = MakeField(limit: 3);
        ui.Click(field);

        // The limit counts UTF-16 units: "a" takes one and the truck two, which fills 3 and leaves
        // no room for "b". Counting whole symbols would have let it in.
        ui.Type("a🚚b");
        Assert.Equal("a🚚", field.Content);
        ui.Tap(KeyCode.Backspace);

        Assert.Equal("a", field.Content);
    }

    [Fact]
    public void Enter_submits_and_leaves_the_field_and_escape_just_leaves()
    {
        var field = MakeField();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        ui.Click(field);
        ui.Type("Curitiba");
        ui.Tap(KeyCode.Enter);
        Assert.False(field.IsFocused);
        ui.Click(field);
        ui.Tap(KeyCode.Escape);

        Assert.Equal(new[] { "Curitiba" }, submitted);
        // Both ways of leaving end the edit, but only Enter submits. Escape keeps the text, so the
        // second entry is the same word.
        Assert.Equal(new[] { "Curitiba", "Curitiba" }, ended);
        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit_and_typing_then_goes_nowhere()
    {
        var field = MakeField();
        ui.Click(field);
        ui.Type("abc");

        // This point is clear of the field, so the press takes the focus away and later typing has
        // no receiver.
        ui.Click(new Vector2(1000, 600));
        ui.Type("zzz");

        Assert.False(field.IsFocused);
        Assert.Equal("abc", field.Content);
    }

    [Fact]
    public void The_caret_sits_after_the_typed_text_and_a_click_moves_it_to_the_nearest_gap()
    {
        var field = MakeField();
        ui.Click(field);
        ui.Type("abcdef");
        // 20 px text: 10 px a character with the headless measure; the text box starts at x = 110.
        Assert.Equal(60f, field.Caret!.RectTransform.AnchoredPosition.X, 3);

        // 21 px into the text is 2.1 characters, so the nearest gap is the one after the second.
        ui.Click(new Vector2(110 + 21, 130));

        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_inside_the_field()
    {
        var field = MakeField();
        ui.Click(field);
        // Fifty characters at 10 px need 500, more than the 380 available. The line must start
        // left of 110 for the caret to remain in view.
        ui.Type(new string('w', 50));

        float caretX = field.Caret!.RectTransform.AnchoredPosition.X;
        Assert.InRange(caretX, 0f, field.TextComponent!.RectTransform.Size.X);
        // Single also shows that the placeholder draws nothing once the field has text.
        var line = ui.Draw().Single(c => c.Kind == UIDrawKind.Text);
        Assert.True(line.Rect.X < 110f);
    }

    [Fact]
    public void A_dropdown_opens_its_list_on_top_and_a_picked_item_sets_the_value()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Dropdown", 100, 100, 300, 50);
        var caption = UiScene.Box(rect, "Caption", 0, 0, 300, 50).GameObject.AddComponent<Text>();
        // Lets the click pass through the caption to the dropdown's own image.
        caption.RaycastTarget = false;
        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 40;
        dropdown.Options.AddRange(new[] { "Goiânia", "Belém", "Cuiabá" });
        // The options were added straight to the list, so the caption is refreshed explicitly.
        dropdown.RefreshShownValue();
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        // This box covers the area of the open list and comes later in the canvas, so it would
        // take the second click if the list were not placed above it.
        UiScene.Solid(canvas, "Later sibling", 100, 150, 300, 200);

        ui.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        // The list starts at the dropdown's lower edge, 150. Item 2 begins 80 below that, and 20
        // more reaches its middle, y = 250.
        ui.Click(new Vector2(250, 150 + 40 * 2 + 20));

        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Cuiabá", caption.Content);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_press_outside_an_open_dropdown_closes_it_without_a_change()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Dropdown", 100, 100, 300, 50);
        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "A", "B" });
        int changes = 0;
        dropdown.OnValueChanged.AddListener(_ => changes++);

        ui.Click(dropdown);
        ui.Click(new Vector2(1000, 600));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, changes);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 2)]
    public void A_dropdown_value_stays_inside_its_options(int given, int kept)
    {
        var canvas = ui.Canvas();
        var dropdown = UiScene.Solid(canvas, "Dropdown", 0, 0, 100, 40).GameObject.AddComponent<Dropdown>();
        // Filled before Value is set, because the allowed range is 0 to the last index, here 2.
        dropdown.Options.AddRange(new[] { "A", "B", "C" });
        dropdown.Value = given;
        Assert.Equal(kept, dropdown.Value);
    }
}
