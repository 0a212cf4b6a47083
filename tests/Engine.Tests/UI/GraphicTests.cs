/*
 * Checks what text and images put into the draw list. Most tests place one graphic on a canvas,
 * call Draw and compare the single command's rectangle, text or font size with values worked out
 * by hand. Text is measured at a fixed width per character, so the expected positions do not
 * depend on installed fonts. The rest cover wrapping without a canvas, graphics that must not
 * draw, and a sprite that cannot be loaded.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A width of 100 holds 10 characters. "caminhão de" would need 11, so the break comes before
    /// "de", and the space at a break is dropped. At width 50 a single long word is cut every 5
    /// characters. A newline breaks a line however wide the box is, and empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("curto", 100f, new[] { "curto" })]
    [InlineData("caminhão de carga pesada", 100f, new[] { "caminhão", "de carga", "pesada" })]
    [InlineData("Florianópolis", 50f, new[] { "Flori", "anópo", "lis" })]
    [InlineData("linha um\nlinha dois", 1000f, new[] { "linha um", "linha dois" })]
    [InlineData("", 100f, new[] { "" })]
    public void Text_wraps_at_spaces_and_inside_words_that_are_too_wide(string text, float width, string[] lines)
    {
        // 10 units a character at font size 20 with the headless measure.
        var laid = TextLayout.Wrap(text, 20f, FontStyle.Regular, width, ApproximateTextMeasurer.Instance);
        Assert.Equal(lines, laid.Select(l => l.Content));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 26f)]
    [InlineData(TextAnchor.LowerRight, 140f, 52f)]
    public void A_label_places_its_line_by_its_alignment(TextAnchor alignment, float x, float y)
    {
        var canvas = ui.Canvas();
        var text = UiScene.Box(canvas, "Label", 0, 0, 200, 76).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Content = "Cuiabá";

        var line = ui.Draw().Single();

        Assert.Equal(UIDrawKind.Text, line.Kind);
        Assert.Equal("Cuiabá", line.Text);
        Assert.Equal(new Rect(x, y, 60, 24), line.Rect);
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale()
    {
        ui.World.SetHeadlessScreenSize(2560, 1440);
        var canvas = ui.Canvas();
        var text = UiScene.Box(canvas, "Label", 10, 10, 200, 50).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "ok";

        var line = ui.Draw().Single();

        // At 2560 by 1440 the canvas scales by 2, so font size 20 is drawn at 40 and position 10
        // at 20.
        Assert.Equal(40f, line.FontSize);
        Assert.Equal(new Vector2(20, 20), line.Rect.Position);
    }

    /// <summary>
    /// The filled part stays against the edge the fill starts from. A quarter of 200 is 50, so
    /// filling from the right starts at x = 150. Y grows downwards, so half of 40 from the bottom
    /// starts at y = 20.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.LeftToRight, 0.25f, 0, 0, 50, 40)]
    [InlineData(FillMethod.RightToLeft, 0.25f, 150, 0, 50, 40)]
    [InlineData(FillMethod.TopToBottom, 0.5f, 0, 0, 200, 20)]
    [InlineData(FillMethod.BottomToTop, 0.5f, 0, 20, 200, 20)]
    public void A_filled_image_draws_only_its_filled_part(FillMethod method, float amount, float x, float y, float w, float h)
    {
        var canvas = ui.Canvas();
        var image = UiScene.Solid(canvas, "Bar", 0, 0, 200, 40).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;

        Assert.Equal(new Rect(x, y, w, h), ui.Draw().Single().Rect);
    }

    [Fact]
    public void An_empty_filled_image_draws_nothing_and_fill_stays_in_range()
    {
        var canvas = ui.Canvas();
        var image = UiScene.Solid(canvas, "Bar", 0, 0, 200, 40).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        // Out-of-range amounts are brought into range: -2 acts as empty and draws no command at
        // all, and 7 reads back as 1.
        image.FillAmount = -2f;

        Assert.Empty(ui.Draw());
        image.FillAmount = 7f;
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_neither_draw_nor_take_pointer_rays()
    {
        var canvas = ui.Canvas();
        var off = UiScene.Solid(canvas, "Off", 0, 0, 100, 100);
        var disabled = UiScene.Solid(canvas, "Disabled", 0, 0, 100, 100);
        off.GameObject.SetActive(false);
        disabled.GetComponent<Image>()!.Enabled = false;

        Assert.Empty(ui.Draw());
        // Both images cover this point, so a hit on either one would show.
        Assert.Null(ui.UI.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void A_missing_sprite_file_is_reported_and_gives_no_sprite()
    {
        using var log = new Logging.LogCapture();
        Assert.Null(Sprite.Load("nowhere/none.png"));
        Assert.True(log.Contains("Sprite 'nowhere/none.png' could not be read"));
    }
}
