using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kits.SaveStore;

/// <summary>
/// AES keys derived from a password and a file's salt, kept so that saving the same file again does not pay for
/// the key derivation each time. A rewrite keeps the file's salt and draws a fresh nonce. A new file's salt can be
/// drawn ahead (<see cref="PrepareFreshSalt"/>) with its key derived on a pool thread, so the first write of a
/// file does not stall the thread that saves.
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

    private static readonly ConcurrentDictionary<(string Password, string Salt), Lazy<byte[]>> keys = new();
    private static readonly ConcurrentDictionary<string, byte[]> freshSalts = new();

    /// <summary>The key of this password and salt: from the cache, from a derivation under way, or derived now.</summary>
    public static byte[] Get(string password, ReadOnlySpan<byte> salt) => Entry(password, salt.ToArray()).Value;

    /// <summary>
    /// The salt the next new file under this password will use, drawn now unless one is already waiting; its key
    /// is derived on a pool thread meanwhile.
    /// </summary>
    public static byte[] PrepareFreshSalt(string password)
    {
        var salt = freshSalts.GetOrAdd(password, static _ => SaveCipher.NewSalt());
        ThreadPool.UnsafeQueueUserWorkItem(static e => _ = e.Value, Entry(password, salt), preferLocal: false);
        return salt;
    }

    /// <summary>The salt drawn ahead for this password (taken: each new file gets its own), else a new one.</summary>
    public static byte[] TakeFreshSalt(string password) =>
        freshSalts.TryRemove(password, out var salt) ? salt : SaveCipher.NewSalt();

    private static Lazy<byte[]> Entry(string password, byte[] salt)
    {
        var id = (password, Convert.ToHexString(salt));
        if (keys.TryGetValue(id, out var entry)) return entry;
        if (keys.Count >= MaxEntries) keys.Clear();
        return keys.GetOrAdd(id, _ => new Lazy<byte[]>(
            () => Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, KeySize),
            LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
