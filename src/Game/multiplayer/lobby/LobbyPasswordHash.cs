using System.Security.Cryptography;
using System.Text;

namespace Game.Multiplayer;

/// <summary>
/// What a lobby's public "password" value carries: empty for a room without a password, otherwise a salted hash of
/// it ("pbkdf2$ITERATIONS$SALT$HASH", base64), so that anyone who lists the lobby sees that it is locked but not the
/// password. A joining client checks the typed password against it; the host's admission stays the real check.
/// </summary>
public static class LobbyPasswordHash
{
    private const string Scheme = "pbkdf2";
    private const int Iterations = 20_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>The public value for a room password: empty for none, else a hash under a fresh salt.</summary>
    public static string Create(string? password)
    {
        if (string.IsNullOrEmpty(password)) return "";
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations);
        return $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// True when <paramref name="typed"/> is the password behind <paramref name="stored"/> (exact, case-sensitive).
    /// A value that is no hash of ours matches nothing.
    /// </summary>
    public static bool Matches(string stored, string? typed)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations) || iterations is < 1 or > 1_000_000) return false;
        byte[] salt, hash;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        if (hash.Length != HashBytes || salt.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(typed ?? "", salt, iterations), hash);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
