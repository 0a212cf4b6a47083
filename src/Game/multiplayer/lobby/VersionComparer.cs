using System.Globalization;

namespace Game.Multiplayer;

/// <summary>
/// Dotted app versions of two to four non-negative decimal parts (major, minor, build, revision), compared part by
/// part; a missing build or revision counts lower than any present one (1.2 &lt; 1.2.0 &lt; 1.2.0.0).
/// </summary>
public static class VersionComparer
{
    /// <summary>Negative when <paramref name="versionA"/> is older, 0 when equal, positive when newer.</summary>
    /// <exception cref="FormatException">when either text is no version.</exception>
    public static int CompareVersions(string versionA, string versionB)
    {
        var a = ParseVersion(versionA);
        var b = ParseVersion(versionB);
        for (int i = 0; i < 4; i++)
        {
            int x = i < a.Length ? a[i] : -1;
            int y = i < b.Length ? b[i] : -1;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    /// <summary>The parts of a version text.</summary>
    /// <exception cref="FormatException">for fewer than 2 or more than 4 parts, or a part that is no non-negative decimal number.</exception>
    public static int[] ParseVersion(string? version)
    {
        var parts = (version ?? "").Split('.');
        if (parts.Length is < 2 or > 4) throw new FormatException($"'{version}' is not a version of two to four parts");
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException($"'{version}' has a part that is not a number: '{parts[i]}'");
        }
        return numbers;
    }

    /// <summary>Like <see cref="CompareVersions"/>, but null when either text is no version.</summary>
    public static int? TryCompareVersions(string versionA, string? versionB)
    {
        try
        {
            return CompareVersions(versionA, versionB ?? "");
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
