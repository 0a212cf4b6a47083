using System.Security.Cryptography;
using System.Text;
using Engine.Storage;

namespace Game.Multiplayer;

/// <summary>
/// This install's secret: a random value made on first use and kept in the preferences of the data folder. The
/// client sends it at admission so a server can tell a reconnection of the same install from someone else using
/// a connected player's id; servers keep only its hash. Nothing logs it.
/// </summary>
public static class InstallSecretStore
{
    public const string PreferencesKey = "InstallSecret";

    private const int SecretBytes = 32;

    /// <summary>The install's secret, made and saved now when the preferences hold none (or a damaged one).</summary>
    public static string Load()
    {
        string stored = Preferences.GetString(PreferencesKey);
        if (IsWellFormed(stored)) return stored;
        string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Preferences.SetString(PreferencesKey, secret);
        Preferences.Save();
        return secret;
    }

    /// <summary>What a server keeps of a sent secret: its SHA-256, or null when none was sent.</summary>
    public static byte[]? Hash(string? secret) => string.IsNullOrEmpty(secret) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>True only for two hashes of the same sent secret; a missing one proves nothing.</summary>
    public static bool SameInstall(byte[]? a, byte[]? b) => a is not null && b is not null && CryptographicOperations.FixedTimeEquals(a, b);

    private static bool IsWellFormed(string value) =>
        value.Length == (SecretBytes * 4 + 2) / 3 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
