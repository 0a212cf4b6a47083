/*
 * Pins how SkinDownloader turns an address and an optional "Content-Disposition" value into a
 * cache name. One theory feeds CacheName with pairs of both and compares the result, or checks for
 * a random name and its log line where none can be made. The other tests cover the length limit
 * and the header parsing by itself. The calls are static and work on strings alone, so no world or
 * server is started.
 */
using Engine.Logging;
using Game.Garage;

namespace Game.Tests.Garage.Skins;

/// <summary>How a gallery download's cache name is made from its reply's header and its address.</summary>
public sealed class SkinFileNameTests
{
    // Columns: the "Content-Disposition" value (null: none), the address, the cache name (null: a random one).
    [Theory]
    [InlineData("attachment; filename=\"caminhao.png\"", "http://h/x/ignored.png", "caminhao")]
    [InlineData("attachment; filename=\"caminhao.png\"; size=120", "http://h/x", "caminhao")]
    [InlineData("attachment; FILENAME=faixa azul.jpg", "http://h/x", "faixa_azul")]
    [InlineData("attachment; filename=\"../../prefs.json\"", "http://h/x", "prefs")]
    [InlineData("attachment; filename=\"a;b.png\"", "http://h/x", "_a")]
    [InlineData("inline", "http://h/skins/bau-branco.jpeg?v=2#frente", "bau-branco")]
    [InlineData(null, "http://h/skins/caminh%C3%A3o%20novo.png", "caminh_o_novo")]
    [InlineData(null, "http://h/skins/", null)]
    [InlineData("attachment; filename=\"..\"", "http://h/", null)]
    [InlineData(null, "http://h/..png", null)]
    public void TheCacheNameComesFromTheHeaderThenTheAddressAndIsSafe(string? header, string url, string? expected)
    {
        // Opened before the call, because the random-name message is logged while CacheName runs.
        using var log = new LogCapture();
        var name = SkinDownloader.CacheName(url, header);
        if (expected is null)
        {
            // The random name differs from run to run, so only its form can be checked, 32
            // lowercase hex digits; the log line must then quote that very name.
            Assert.Matches("^[0-9a-f]{32}$", name);
            Assert.Contains(log.Messages, m => m == $"Could not determine file name for '{url}'. Using random name: '{name}'");
        }
        else Assert.Equal(expected, name);
    }

    [Fact]
    public void ANameOver100CharactersTakesARandomName()
    {
        // The limit counts the name without its extension: 100 letters plus ".png" are kept as
        // 100, while 101 letters give a random name.
        Assert.Equal(100, SkinDownloader.CacheName("http://h/" + new string('a', 100) + ".png", null).Length);
        Assert.Matches("^[0-9a-f]{32}$", SkinDownloader.CacheName("http://h/" + new string('a', 101) + ".png", null));
    }

    /// <summary>
    /// The order of cutting and unquoting explains the "_a" row above: the cut leaves a lone
    /// opening quote before the a, which ends up as an underscore.
    /// </summary>
    [Theory]
    [InlineData("attachment; filename=\"skin.png\"", "skin.png")]
    [InlineData("attachment; filename=skin.png; creation-date=x", "skin.png")]
    [InlineData("attachment", "")]
    [InlineData("", "")]
    public void TheHeadersFileNameIsCutAtItsFirstSemicolonBeforeItsQuotesGo(string header, string expected) =>
        Assert.Equal(expected, SkinDownloader.ExtractFileNameFromContentDisposition(header));
}
