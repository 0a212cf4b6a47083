/*
 * Checks how a skin code becomes a texture: validation, requests for one extension after another,
 * decoding, and the PNG cache on disk. SkinRig wraps the downloader with a base address, a timeout
 * and a data folder, and exposes its log and cache folder for the assertions. Successful and bad
 * replies come from the server process shared by the class fixture. SilentServer stands in where
 * the test must count connections or force a timeout.
 */
using Engine.Rendering;
using Game.Garage;

namespace Game.Tests.Garage.Skins;

/// <summary>Skins by code against the skin server running as its own process on 127.0.0.1.</summary>
public sealed class SkinDownloadTests(SkinServerFixture server) : IClassFixture<SkinServerFixture>
{
    /// <summary>
    /// The three codes differ in the file the server holds: this one answers to the first
    /// extension, Chequer arrives as a JPEG, and Sunset answers only after .png and .jpg have
    /// failed.
    /// </summary>
    private const string Stripes = "skinsvantorramervik_faixas";
    private const string Chequer = "skinsvantorramervik_xadrez";
    private const string Sunset = "skinsvantorramervik_por_do_sol";

    /// <summary>
    /// Channels are written as n / 255 so that the value maps back to the same 8-bit number when
    /// compared through R8.
    /// </summary>
    private static readonly Color StripeRed = new(230 / 255f, 40 / 255f, 40 / 255f);

    [Fact]
    public void ExtensionsAreTriedInOrderUntilOneAnswers()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var texture = rig.GetSkin(Sunset);

        Assert.NotNull(texture);
        Assert.Equal((256, 256), (texture.Width, texture.Height));
        // The downloader logs a line of this form for each try that failed. Two lines and a
        // texture therefore mean that the third extension answered.
        var tries = rig.Log.Messages.Where(m => m.StartsWith("SimpleSkinDownloader: http", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, tries.Length);
        Assert.Contains(Sunset + ".png: HTTP/1.1 404", tries[0]);
        Assert.Contains(Sunset + ".jpg: HTTP/1.1 404", tries[1]);
        // The cached name ends in .png whatever extension the server answered to.
        Assert.True(File.Exists(Path.Combine(rig.CacheFolder, Sunset + ".png")));
    }

    [Fact]
    public void ACodeHoldingItsExtensionIsAskedForBareAndCachedWithTheExtensionTwice()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var texture = rig.GetSkin(Stripes + ".png");

        Assert.NotNull(texture);
        // No failed try is logged, so the first request already matched; adding .png to the code
        // before asking would have given a 404.
        Assert.DoesNotContain(rig.Log.Messages, m => m.StartsWith("SimpleSkinDownloader: http", StringComparison.Ordinal));
        // The cache name is the whole code plus .png, so a code that already ends in .png gets it
        // twice.
        Assert.Equal([Stripes + ".png.png"], Directory.GetFiles(rig.CacheFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void ADownloadIsCachedAsPngAndReadFromTheCacheAfterwards()
    {
        // Owned by the test and not by either rig, so the cache written by the first is still
        // there for the second.
        using var folder = new TempFolder();
        using (var first = new SkinRig(server.BaseAddress, dataPath: folder.Path))
        {
            var downloaded = first.GetSkin(Chequer);
            Assert.NotNull(downloaded);
            var cached = File.ReadAllBytes(Path.Combine(first.CacheFolder, Chequer + ".png"));
            // Whatever came (a JPEG here), the cache holds the decoded pixels as PNG.
            Assert.Equal(downloaded.Pixels, ImageCodec.Decode(cached)!.Value.Pixels);
        }
        // No server now: the image can only come from the cache.
        using var again = new SkinRig(baseAddress: null, dataPath: folder.Path);
        // The second rig has no address at all, so a texture here rules out a download; the log
        // line below confirms the file as the source.
        var fromCache = again.GetSkin(Chequer);
        Assert.NotNull(fromCache);
        Assert.True(again.Log.Contains("Skin carregada do arquivo: "));
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void DownloadSkinTextureWritesNothingToTheCache()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var texture = rig.DownloadSkin(Stripes);

        Assert.NotNull(texture);
        // The red channel of one corner pixel is enough to show that the right image was decoded.
        Assert.Equal(StripeRed.R8, texture.GetPixel(0, 0).R8);
        Assert.Empty(Directory.GetFiles(rig.CacheFolder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../../user")]
    [InlineData("skinsvantorramervik_a..b")]
    [InlineData("a/b")]
    [InlineData("a b")]
    [InlineData("caminhão")]
    [InlineData("a%2F..%2Fb")]
    public void ARefusedCodeSendsNothingAndWarnsOnce(string code)
    {
        using var silent = new SilentServer();
        using var rig = new SkinRig(silent.BaseAddress);
        var texture = rig.GetSkin(code);

        Assert.Null(texture);
        Assert.Single(rig.Warnings);
        Assert.Empty(rig.Errors);
        // Connections are accepted in the background, so a request sent by mistake could be
        // counted late; the pause gives it time to show up.
        Thread.Sleep(100);
        Assert.Equal(0, silent.Accepted);
        // The path is combined from the raw code, so for "../../user" this looks outside the cache
        // folder, where an unchecked code would have written.
        Assert.False(File.Exists(Path.Combine(rig.CacheFolder, code + ".png")));
    }

    [Fact]
    public void ACodeOver128CharactersIsRefusedAndOneOf128IsAsked()
    {
        using var silent = new SilentServer();
        using var rig = new SkinRig(silent.BaseAddress, timeoutSeconds: 0.3f);
        // The refused length goes first, while the count must still be 0; the 128 characters that
        // follow are the longest code that is sent. The short timeout keeps that second,
        // unanswered call brief.
        Assert.Null(rig.GetSkin(new string('a', 129)));
        Assert.Equal(0, silent.Accepted);
        Assert.Null(rig.GetSkin(new string('a', 128)));
        Assert.True(silent.Accepted > 0);
    }

    [Theory]
    [InlineData(SkinServerFixture.NotAnImage)]
    [InlineData(SkinServerFixture.Oversized)]
    [InlineData(SkinServerFixture.TooWide)]
    public void AReplyThatIsNoUsableImageGivesNullAndCachesNothing(string code)
    {
        using var rig = new SkinRig(server.BaseAddress);
        Assert.Null(rig.GetSkin(code));
        // A single error per code, even though several extensions may be tried, and it names the
        // code that failed.
        Assert.Single(rig.Errors, e => e == "Falha ao baixar a skin com o código: " + code);
        Assert.Empty(Directory.GetFiles(rig.CacheFolder));
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutEachExtensionAndGivesNull()
    {
        using var silent = new SilentServer();
        using var rig = new SkinRig(silent.BaseAddress, timeoutSeconds: 0.3f);
        Assert.Null(rig.GetSkin(Stripes));
        // The limit applies to each of the three extensions separately, so the whole call takes
        // about 0.9 s before it gives null.
        Assert.Equal(3, rig.Log.Count("no reply within 0.3 s"));
    }

    [Fact]
    public void WithoutAServerAddressACodeDownloadLogsOneErrorAndGivesNull()
    {
        using var rig = new SkinRig(baseAddress: null);
        Assert.Null(rig.GetSkin(Stripes));
        // One error for the whole call, not one per extension, as there is no address to try them
        // against.
        Assert.Single(rig.Errors);
        Assert.Contains("no skin server address is set", rig.Errors.Single());
    }
}
