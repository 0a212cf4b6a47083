/*
 * Checks the small markup language of labels, from parsing to drawing. The first tests call
 * RichText directly: Plain strips markup, Parse splits it into styled runs, and Escape protects
 * outside text placed within it. The later ones put a Text component on a canvas and inspect the
 * text commands that UiScene.Draw returns. Their positions and line breaks rest on the fixed
 * character widths of the headless measure.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Each channel of #89e6a5 is divided by 255, since the parsed colour is compared with this one
    /// by equality.
    /// </summary>
    private static readonly Color Green = new(0x89 / 255f, 0xe6 / 255f, 0xa5 / 255f, 1f);

    /// <summary>
    /// Anything that is not a complete known tag stays as text: a closing tag with nothing open,
    /// five hex digits, non-hex digits, or an unknown tag. Entities are decoded once only, so
    /// &amp;amp;lt; reads as &amp;lt; and not as a bare bracket.
    /// </summary>
    public static TheoryData<string, string> PlainTexts => new()
    {
        // markup, what it reads
        { "<b>Ana</b>: oi", "Ana: oi" },
        { "<b>Ana</b> <color=#89e6a5>Entrou</color>", "Ana Entrou" },
        { "a < b e c > d", "a < b e c > d" },
        { "</b>sem abrir</color>", "</b>sem abrir</color>" },
        { "<color=#12345>curto</color>", "<color=#12345>curto</color>" },
        { "<color=#gg0000>x", "<color=#gg0000>x" },
        { "<i>itálico</i>", "<i>itálico</i>" },
        { "&lt;b&gt; e &amp;lt;", "<b&gt; e &lt;" },
        { "<b>aberto", "aberto" },
    };

    [Theory]
    [MemberData(nameof(PlainTexts))]
    public void OnlyBoldColourAndTheTwoEntitiesAreRead(string markup, string plain) =>
        Assert.Equal(plain, RichText.Plain(markup));

    [Theory]
    [InlineData("<b>Admin</b>")]
    [InlineData("</b><color=#ff0000>[Server]</color>")]
    [InlineData("&lt;b&gt;")]
    [InlineData("Zé & Cia <3")]
    public void EscapedTextReadsExactlyAsItWasWritten(string outside)
    {
        var runs = RichText.Parse("<b>" + RichText.Escape(outside) + "</b>: fim");
        Assert.Equal(outside + ": fim", string.Concat(runs.Select(r => r.Text)));
        // The whole outside text must sit in the first bold run. An unescaped closing tag in it
        // would end the bold early and split the run.
        Assert.Equal(outside, runs[0].Text);
        Assert.True(runs[0].Bold);
        Assert.All(runs, r => Assert.Null(r.Color));
    }

    [Fact]
    public void NestedRunsKeepTheirStyles()
    {
        var runs = RichText.Parse("a<b>b<color=#89e6a5>c</color>d</b>e");
        // Closing the colour returns to the enclosing bold, so "d" is bold with no colour.
        Assert.Equal(new RichText.Run[] { new("a", false, null), new("b", true, null), new("c", true, Green), new("d", true, null), new("e", false, null) }, runs);
    }

    [Fact]
    public void ARichLabelDrawsEachRunInItsStyleOneAfterTheOther()
    {
        var canvas = ui.Canvas();
        var text = UiScene.Box(canvas, "Label", 0, 0, 400, 40).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.SupportRichText = true;
        text.Content = "<b>Ana</b> <color=#89e6a5>Entrou</color>";

        var commands = ui.Draw().Where(c => c.Kind == UIDrawKind.Text).ToList();

        Assert.Equal(new[] { "Ana", " ", "Entrou" }, commands.Select(c => c.Text));
        Assert.Equal(new[] { FontStyle.Bold, FontStyle.Regular, FontStyle.Regular }, commands.Select(c => c.Style));
        Assert.Equal(Green, commands[2].Color);
        // The headless measure: 10 units a character at size 20, bold a tenth wider.
        Assert.Equal(new[] { 0f, 33f, 43f }, commands.Select(c => c.Rect.X));
    }

    /// <summary>
    /// Bold is 11 units a character and regular 10. "vamos para" has 10 characters, which would
    /// just fit 100 units in regular but takes 110 in bold, so the expected break between those
    /// words shows that regular text is measured as bold too.
    /// </summary>
    [Fact]
    public void ARichLabelWithBoldBreaksItsLinesForTheBoldFaceSoTheyFit()
    {
        var canvas = ui.Canvas();
        var text = UiScene.Box(canvas, "Label", 0, 0, 100, 200).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.SupportRichText = true;
        text.Content = "<b>Bruno</b>: vamos para Santos";

        // One line can hold several runs, such as "Bruno" and ":", so commands sharing a Y are
        // joined back into a line, in draw order.
        var lines = ui.Draw().Where(c => c.Kind == UIDrawKind.Text).GroupBy(c => c.Rect.Y).Select(g => string.Concat(g.Select(c => c.Text))).ToList();

        Assert.Equal(new[] { "Bruno:", "vamos", "para", "Santos" }, lines);
    }

    [Fact]
    public void APlainLabelShowsMarkupAsItStands()
    {
        var canvas = ui.Canvas();
        var text = UiScene.Box(canvas, "Label", 0, 0, 400, 40).GameObject.AddComponent<Text>();
        text.Content = "<b>Ana</b>";

        // Rich text is left at its default here, and Single also fails if the label is split into
        // several runs.
        Assert.Equal("<b>Ana</b>", ui.Draw().Single(c => c.Kind == UIDrawKind.Text).Text);
    }
}
