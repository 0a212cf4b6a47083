/*
 * Works out the data folder's path from the override or from variables read through the caller's
 * delegate; it creates no directory.
 */
namespace Engine.App;

/// <summary>Where the game keeps its files: <c>--data-dir</c> when given, else under the user's XDG data home.</summary>
public static class DataFolder
{
    public static string Resolve(AppInfo info, string? overridePath, Func<string, string?> getVariable)
    {
        // An override is used whole, without company and product subfolders; a relative one
        // resolves against the current directory.
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var home = getVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            var userHome = getVariable("HOME");
            if (string.IsNullOrWhiteSpace(userHome)) userHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            home = Path.Combine(userHome, ".local", "share");
        }
        return Path.Combine(home, Safe(info.CompanyName), Safe(info.ProductName));
    }

    private static string Safe(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var cleaned = new string(name.Select(c => invalid.Contains(c) ? '_' : c).ToArray()).Trim();
        // "." and ".." pass the character filter but would move the path, so they become "Game"
        // too.
        return cleaned.Length == 0 || cleaned is "." or ".." ? "Game" : cleaned;
    }
}
