using System.Security.Cryptography;
using System.Text;

namespace Cloud.Backend;

/// <summary>How the backend keeps the secrets it is given: room passwords salted and stretched, delete tokens hashed.</summary>
public static class BackendSecrets
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int Iterations = 100_000;
    private const string Scheme = "pbkdf2-sha256";

    /// <summary>The stored form of a room password; an empty password is stored as empty (the room has none).</summary>
    public static string HashPassword(string password)
    {
        if (password.Length == 0) return "";
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>True when <paramref name="password"/> is the one <paramref name="stored"/> was made from.</summary>
    public static bool PasswordMatches(string password, string stored)
    {
        if (stored.Length == 0) return password.Length == 0;
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out int iterations)) return false;
        byte[] expected = Convert.FromBase64String(parts[3]);
        byte[] given = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>A fresh delete token (random, so a plain hash keeps it safe at rest).</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Compares in constant time; a missing token never matches.</summary>
    public static bool TokenMatches(string? token, string storedHash) =>
        !string.IsNullOrEmpty(token) && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(HashToken(token)), Encoding.ASCII.GetBytes(storedHash));
}
