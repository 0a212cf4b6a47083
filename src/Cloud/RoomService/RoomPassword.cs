using System.Security.Cryptography;
using System.Text;

namespace Cloud.RoomService;

/// <summary>A room password kept as a salted PBKDF2 hash; the password itself is never stored.</summary>
public static class RoomPassword
{
    private const int Iterations = 50_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A new salt and the hash of <paramref name="password"/> under it, both as hex.</summary>
    public static (string Salt, string Hash) Protect(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Convert.ToHexString(salt), Convert.ToHexString(Derive(password, salt)));
    }

    /// <summary>Whether <paramref name="password"/> is the one hashed; compared in constant time.</summary>
    public static bool Matches(string password, string salt, string hash)
    {
        byte[] expected;
        byte[] saltBytes;
        try
        {
            expected = Convert.FromHexString(hash);
            saltBytes = Convert.FromHexString(salt);
        }
        catch (FormatException)
        {
            return false;
        }
        return expected.Length == HashBytes && CryptographicOperations.FixedTimeEquals(Derive(password, saltBytes), expected);
    }

    private static byte[] Derive(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
