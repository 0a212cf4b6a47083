/*
 * Checks that text set through the static SystemClipboard is read back through a world's UI,
 * accented letters included, and that setting null reads back as an empty string.
 */
using Engine.Loop;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ClipboardTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_clipboard_keeps_what_was_put_on_it_and_null_empties_it()
    {
        SystemClipboard.Text = "a85a6814-ação";
        Assert.Equal("a85a6814-ação", world.UI.ClipboardText);

        SystemClipboard.Text = null!;
        Assert.Equal("", SystemClipboard.Text);
    }
}
