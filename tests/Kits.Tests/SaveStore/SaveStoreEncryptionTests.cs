/*
 * Checks encrypted saves from the outside: what the bytes on disk reveal, what changes from one
 * write to the next, and how damage or wrong settings are reported. Most tests start from
 * WriteSample, then read, alter or reopen that file through the static store. Anything that cannot
 * be decrypted and verified must end in a SaveDataException, not in a wrong value or a missing
 * key. Files live in a temporary folder that Dispose removes.
 */
using System.Text;
using Kits.SaveStore;
using Store = Kits.SaveStore.SaveStore;

namespace Kits.Tests.SaveStore;

public sealed class SaveStoreEncryptionTests : IDisposable
{
    private readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns the settings used, so the caller can find the file and open it with the same
    /// password.
    /// </summary>
    private SaveSettings WriteSample()
    {
        var settings = folder.Encrypted();
        Store.Save("profile", new Profile { name = "Motorista", coins = 424242 }, settings);
        return settings;
    }

    [Fact]
    public void TheEncryptedFileShowsNoneOfItsContent()
    {
        var settings = WriteSample();

        // Latin-1 maps each byte to one character, so binary data can be searched for text without
        // decoding errors hiding a match.
        var stored = Encoding.Latin1.GetString(File.ReadAllBytes(settings.FullPath));

        foreach (var text in new[] { "profile", "Motorista", "424242", "coins", "__type" })
            Assert.DoesNotContain(text, stored);
        // Proves that the search above means something: the same file does hold the name once
        // decrypted.
        Assert.Contains("Motorista", Store.LoadRawString(settings));
    }

    [Fact]
    public void EachWriteUsesAFreshNonceYetBothLoad()
    {
        var settings = WriteSample();
        var first = File.ReadAllBytes(settings.FullPath);
        // Same key, value and settings as the first write, so a difference in the bytes can come
        // from the encryption alone.
        Store.Save("profile", new Profile { name = "Motorista", coins = 424242 }, settings);
        var second = File.ReadAllBytes(settings.FullPath);

        Assert.NotEqual(first, second);
        Assert.Equal(424242, Store.Load<Profile>("profile", settings).coins);
        // The first version is no longer the file on disk, so it is opened from its saved bytes.
        // It must still decrypt, since what it needs besides the password travels in its own
        // header.
        Assert.Equal(424242, new SaveFile(first, settings).Load<Profile>("profile").coins);
    }

    [Fact]
    public void AFirstWriteGotReadyWhileLoadingWritesNothingYetAndEachNewFileKeepsItsOwnSalt()
    {
        // A password of its own: the salt got ready is kept per password for the whole process.
        var password = Guid.NewGuid().ToString("N");
        var first = folder.Encrypted("first.gc", password);
        var second = folder.Encrypted("second.gc", password);

        // Does the preparation ahead of the first save without creating a file, which the empty
        // folder confirms. The sample value must not show up later either: the load below finds
        // Motorista.
        Store.PrepareFirstWrite("profile", new Profile { name = "Amostra" }, first);
        Assert.Empty(folder.Files());
        Store.Save("profile", new Profile { name = "Motorista", coins = 7 }, first);
        Store.Save("profile", new Profile { name = "Outra", coins = 8 }, second);

        // Both files share a password, and a prepared salt reused for the second file would make
        // these equal.
        Assert.NotEqual(Salt(first), Salt(second));
        Assert.Equal(("Motorista", 7), (Store.Load<Profile>("profile", first).name, Store.Load<Profile>("profile", first).coins));
        Assert.Equal(8, Store.Load<Profile>("profile", second).coins);
    }

    /// <summary>The salt in an encrypted file's header, after the magic and the format version.</summary>
    private static byte[] Salt(SaveSettings settings) => File.ReadAllBytes(settings.FullPath)[7..23];

    /// <summary>
    /// Ways to spoil a stored file, carried out by Apply. TenBytes ends three bytes into the salt,
    /// which takes up bytes 7 to 22.
    /// </summary>
    public enum Damage
    {
        Empty,
        TenBytes,
        LastByteCut,
        HalfCut,
        MagicFlipped,
        VersionFlipped,
        SaltFlipped,
        NonceFlipped,
        ContentFlipped,
        TagFlipped,
        ByteAppended,
    }

    [Theory]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.TenBytes)]
    [InlineData(Damage.LastByteCut)]
    [InlineData(Damage.HalfCut)]
    [InlineData(Damage.MagicFlipped)]
    [InlineData(Damage.VersionFlipped)]
    [InlineData(Damage.SaltFlipped)]
    [InlineData(Damage.NonceFlipped)]
    [InlineData(Damage.ContentFlipped)]
    [InlineData(Damage.TagFlipped)]
    [InlineData(Damage.ByteAppended)]
    public void ADamagedFileIsDetectedRatherThanMisread(Damage damage)
    {
        var settings = WriteSample();
        var bytes = File.ReadAllBytes(settings.FullPath);
        File.WriteAllBytes(settings.FullPath, Apply(damage, bytes));

        // A damaged file must not pass for one without the key, so even the existence test throws
        // instead of answering false.
        Assert.Throws<SaveDataException>(() => Store.KeyExists("profile", settings));
        Assert.Throws<SaveDataException>(() => Store.Load<Profile>("profile", settings));
        Assert.Throws<SaveDataException>(() => Store.LoadRawString(settings));
    }

    [Fact]
    public void AnotherPasswordIsDetected()
    {
        var settings = WriteSample();

        // The default file name is the same as in WriteSample, so this opens the same file with a
        // different password.
        var error = Assert.Throws<SaveDataException>(() => Store.KeyExists("profile", folder.Encrypted(password: "otherpassword0000")));

        Assert.Contains("another password", error.Message);
        // Error messages may end up in logs, so the real password must not appear in them.
        Assert.DoesNotContain(TempSaveFolder.Password, error.Message);
        Assert.True(Store.KeyExists("profile", settings));
    }

    /// <summary>
    /// Checked both ways round: an encrypted file opened as plain, and a plain file opened as
    /// encrypted. The last line shows that the failed attempts left the encrypted file usable.
    /// </summary>
    [Fact]
    public void AFileIsNotReadUnderTheOtherEncryptionSetting()
    {
        var encrypted = WriteSample();
        Assert.Throws<SaveDataException>(() => Store.KeyExists("profile", folder.Plain()));

        Store.Save("profile", new Profile(), folder.Plain("plain.gc"));
        Assert.Throws<SaveDataException>(() => Store.KeyExists("profile", folder.Encrypted("plain.gc")));
        Assert.True(Store.KeyExists("profile", encrypted));
    }

    private static byte[] Apply(Damage damage, byte[] bytes)
    {
        // Works on a copy and inverts a single bit, the smallest change a file can suffer.
        byte[] Flip(int index)
        {
            var copy = (byte[])bytes.Clone();
            copy[index] ^= 0x20;
            return copy;
        }

        // The positions follow the header: 0 is in the magic, 6 is the version just before the
        // salt, 12 is inside the salt and 30 is beyond it. The last byte belongs to the tag. The
        // remaining value, ByteAppended, adds a zero byte at the end.
        return damage switch
        {
            Damage.Empty => Array.Empty<byte>(),
            Damage.TenBytes => bytes[..10],
            Damage.LastByteCut => bytes[..^1],
            Damage.HalfCut => bytes[..(bytes.Length / 2)],
            Damage.MagicFlipped => Flip(0),
            Damage.VersionFlipped => Flip(6),
            Damage.SaltFlipped => Flip(12),
            Damage.NonceFlipped => Flip(30),
            Damage.ContentFlipped => Flip(bytes.Length / 2),
            Damage.TagFlipped => Flip(bytes.Length - 1),
            _ => [.. bytes, 0],
        };
    }
}
