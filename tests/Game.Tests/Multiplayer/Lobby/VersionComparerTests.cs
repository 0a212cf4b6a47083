/*
 * Fixes how VersionComparer orders dotted version numbers, and that bad text makes CompareVersions
 * throw but TryCompareVersions return null.
 */
using Game.Multiplayer;

namespace Game.Tests.Multiplayer.Lobby;

public sealed class VersionComparerTests
{
    // Columns: version A, version B, the sign of the comparison.
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2.0.0", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0.0", "2.0.0", 0)]
    [InlineData("0.9.9.9", "1.0", -1)]
    [InlineData("3.1.4", "3.1.2", 1)]
    public void VersionsCompareNumberByNumberWithMissingPartsLowest(string a, string b, int sign)
    {
        // Only the sign counts, not the size of the result. 1.10 ranks above 1.9 because 10 > 9 as
        // numbers, although text order says the opposite.
        Assert.Equal(sign, Math.Sign(VersionComparer.CompareVersions(a, b)));
        Assert.Equal(-sign, Math.Sign(VersionComparer.CompareVersions(b, a)));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.x")]
    [InlineData("1.-2")]
    [InlineData("1..2")]
    [InlineData("")]
    [InlineData("1.2 ")]
    [InlineData("99999999999.1")]
    public void TextsThatAreNoVersionFailTheComparison(string version)
    {
        // Bad text must fail on either side of a valid version. In the last case 99999999999 is
        // beyond the int maximum of 2147483647.
        Assert.Throws<FormatException>(() => VersionComparer.CompareVersions("1.0", version));
        Assert.Throws<FormatException>(() => VersionComparer.CompareVersions(version, "1.0"));
        Assert.Null(VersionComparer.TryCompareVersions("1.0", version));
    }
}
