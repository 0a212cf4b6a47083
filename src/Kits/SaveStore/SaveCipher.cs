using System.Security.Cryptography;
using System.Text;

namespace Kits.SaveStore;

/// <summary>
/// The encrypted form of a save file: a header (magic, format version, salt, nonce), the AES-GCM ciphertext and
/// its tag. The header is authenticated too, so a wrong password, a damaged byte anywhere or a cut-off file all
/// fail the tag check instead of decrypting into garbage.
/// </summary>
internal static class SaveCipher
{
    public const int SaltSize = 16;
    public const int NonceSize = 12;
    public const int TagSize = 16;

    private const byte FormatVersion = 1;
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("TGSAVE");
    private static readonly int HeaderSize = Magic.Length + 1 + SaltSize + NonceSize;

    public static int MinimumLength => HeaderSize + TagSize;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltSize);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password, ReadOnlySpan<byte> salt)
    {
        var output = new byte[HeaderSize + plain.Length + TagSize];
        var header = output.AsSpan(0, HeaderSize);
        Magic.CopyTo(header);
        header[Magic.Length] = FormatVersion;
        salt.CopyTo(header[(Magic.Length + 1)..]);
        var nonce = header.Slice(Magic.Length + 1 + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);

        using var aes = new AesGcm(DerivedKeyCache.Get(password, salt), TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(HeaderSize, plain.Length), output.AsSpan(HeaderSize + plain.Length), header);
        return output;
    }

    /// <summary>The plain bytes and the salt of an encrypted file.</summary>
    /// <exception cref="SaveDataException">when the file is cut off, is not an encrypted save, or fails the tag check.</exception>
    public static (byte[] Plain, byte[] Salt) Decrypt(ReadOnlySpan<byte> data, string password)
    {
        if (data.Length < MinimumLength)
            throw new SaveDataException($"the file is too short to be an encrypted save ({data.Length} bytes)");
        var header = data[..HeaderSize];
        if (!header[..Magic.Length].SequenceEqual(Magic))
            throw new SaveDataException("the file is not an encrypted save file");
        if (header[Magic.Length] != FormatVersion)
            throw new SaveDataException($"the file uses an unknown format version ({header[Magic.Length]})");
        var salt = header.Slice(Magic.Length + 1, SaltSize).ToArray();
        var nonce = header.Slice(Magic.Length + 1 + SaltSize, NonceSize);
        var cipher = data[HeaderSize..^TagSize];
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(DerivedKeyCache.Get(password, salt), TagSize);
            aes.Decrypt(nonce, cipher, data[^TagSize..], plain, header);
        }
        catch (AuthenticationTagMismatchException e)
        {
            throw new SaveDataException("the file is damaged or was saved under another password", e);
        }
        return (plain, salt);
    }
}
