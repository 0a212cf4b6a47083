/*
 * Checks which addresses Application.OpenURL hands to the system browser. The constructor replaces
 * the world's opener with one that records the address, so no browser starts and each test can
 * inspect what got through.
 */
using Engine.App;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests.App;

public sealed class OpenUrlTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly List<Uri> opened = new();

    public OpenUrlTests() => world.App.UrlOpener = uri =>
    {
        opened.Add(uri);
        return true;
    };

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("https://example.com/politicas")]
    [InlineData("http://example.com/a b")]
    public void Web_addresses_go_to_the_browser(string url)
    {
        Assert.True(Application.OpenURL(url));

        // Compares Uri values, not text, since Uri escapes the space in "a b".
        Assert.Equal(new Uri(url), Assert.Single(opened));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com/politicas")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/politicas")]
    public void Anything_else_is_refused_with_a_warning(string? url)
    {
        using var log = new LogCapture();

        // Being an absolute URI is not enough: "file:" and "javascript:" addresses parse as one,
        // so the scheme has to be checked too.
        Assert.False(Application.OpenURL(url));

        Assert.Empty(opened);
        Assert.True(log.Contains("Not a web address"));
    }
}
