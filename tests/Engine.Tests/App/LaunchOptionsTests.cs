/*
 * Checks how command-line arguments and the environment become launch settings: the parsed
 * options, the system language and the data folder. Environment lookups are passed in as
 * functions, so results do not depend on the variables of the machine running the tests.
 */
using Engine.App;

namespace Engine.Tests.App;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void TheOptionsAreReadAndTheRestIsKept()
    {
        // The unknown --offline stands between known options, which shows that parsing goes on
        // after it: --seconds is still read.
        var o = LaunchOptions.Parse(["--batchmode", "--frames", "120", "--data-dir", "/tmp/x", "--screenshot", "s.png", "--offline", "--seconds", "2.5"]);
        Assert.True(o.BatchMode);
        Assert.False(o.Server);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(["--offline"], o.Extra);
    }

    [Fact]
    public void TheServerAlwaysRunsInBatchMode()
    {
        var o = LaunchOptions.Parse(["--server"]);
        // Only --server was given, so batch mode and headless must both follow from it.
        Assert.True(o.Server);
        Assert.True(o.BatchMode);
        Assert.True(o.Headless);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--data-dir")]
    public void MalformedValuesAreRefusedWithAMessage(params string[] args)
    {
        // Covers a missing value, zero, text and a negative number. NaN needs its own case because
        // every ordering comparison with it is false, so a plain "not above zero" check would let
        // it through.
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void TheSystemLanguageComesFromTheLocale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageReader.Read(name => name == "LANG" ? locale : null));

    [Fact]
    public void TheDataFolderFollowsTheOverrideThenXdg()
    {
        var info = new AppInfo("Game Name", "Studio", "1.0");
        // An explicit folder is used as it is, without company or product name; the other two
        // bases get both appended.
        Assert.Equal(Path.GetFullPath("/tmp/over"), DataFolder.Resolve(info, "/tmp/over", _ => null));
        Assert.Equal("/xdg/Studio/Game Name", DataFolder.Resolve(info, null, n => n == "XDG_DATA_HOME" ? "/xdg" : null));
        Assert.Equal("/home/u/.local/share/Studio/Game Name", DataFolder.Resolve(info, null, n => n == "HOME" ? "/home/u" : null));
    }
}
