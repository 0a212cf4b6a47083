using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kits.SaveStore;

/// <summary>
/// AES keys derived from a password and a file's salt, kept so that saving the same file again does not pay for
/// the key derivation each time. A rewrite keeps the file's salt and draws a fresh nonce.
/// </summary>
internal static class DerivedKeyCache
{
    public const int KeySize = 32;

    /// <summary>
    /// The password is a shipped setting rather than a player's secret, so stretching buys little; this count
    /// keeps a cold load or first save under a tenth of a second.
    /// </summary>
    public const int Iterations = 100_000;

    private const int MaxEntries = 16;

    private static readonly ConcurrentDictionary<(string Password, string Salt), byte[]> keys = new();

    public static byte[] Get(string password, ReadOnlySpan<byte> salt)
    {
        var id = (password, Convert.ToHexString(salt));
        if (keys.TryGetValue(id, out var key)) return key;
        key = Rfc2898DeriveBytes.Pbkdf2(password, salt.ToArray(), Iterations, HashAlgorithmName.SHA256, KeySize);
        if (keys.Count >= MaxEntries) keys.Clear();
        keys[id] = key;
        return key;
    }
}
