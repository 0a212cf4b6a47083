using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Kits.SaveStore;

/// <summary>
/// Typed values under string keys in save files, plain or encrypted under a password (AES-GCM with a key derived
/// from the password and a random salt, so a wrong password or a damaged byte is detected, never mis-read).
/// Each call opens the file afresh; a write replaces the file atomically and keeps one backup of the previous one.
/// Unreadable files raise <see cref="SaveDataException"/>; disk failures raise <see cref="IOException"/>.
/// </summary>
public static class SaveStore
{
    /// <summary>The encoding of a save file's plain text.</summary>
    public static readonly Encoding TextEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    internal static ISaveDisk Disk { get; set; } = LocalSaveDisk.Instance;

    public static bool FileExists(SaveSettings settings) => Disk.Exists(settings.FullPath);

    /// <summary>False when the file does not exist.</summary>
    /// <exception cref="SaveDataException">when the file exists but cannot be read.</exception>
    public static bool KeyExists(string key, SaveSettings settings) =>
        FileExists(settings) && SaveFile.Open(settings).KeyExists(key);

    /// <exception cref="KeyNotFoundException">when the file or the key does not exist.</exception>
    public static T Load<T>(string key, SaveSettings settings) => SaveFile.Open(settings).Load<T>(key);

    /// <summary>Reads a stored object into <paramref name="target"/>; members missing from the file keep their values.</summary>
    public static void LoadInto<T>(string key, T target, SaveSettings settings) where T : class =>
        SaveFile.Open(settings).LoadInto(key, target);

    /// <summary>Stores one key, keeping the file's other keys.</summary>
    public static void Save<T>(string key, T value, SaveSettings settings)
    {
        var file = SaveFile.Open(settings);
        file.Save(key, value);
        file.Sync();
    }

    /// <summary>
    /// Readies the first write of a <typeparamref name="T"/> under these settings on a pool thread, so it does not
    /// stall the caller: when the file does not exist yet, draws its salt and derives its key; and writes
    /// <paramref name="sample"/> through the serializer and the cipher into memory only, which warms them up.
    /// Call it while loading.
    /// </summary>
    /// <remarks>The sample is read on another thread: pass a fresh object that nothing else touches.</remarks>
    public static void PrepareFirstWrite<T>(string key, T sample, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(settings);
        byte[]? salt = settings.Encryption == SaveEncryption.Aes && !FileExists(settings)
            ? DerivedKeyCache.PrepareFreshSalt(settings.Password!)
            : null;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                var document = new SaveDocument();
                document.Set(key, SaveTypeTag.Of<T>(), SaveSerializer.Serialize(sample, key));
                var plain = document.ToUtf8();
                if (salt is not null) SaveCipher.Encrypt(plain, settings.Password!, salt);
            }
            catch (SaveDataException e)
            {
                Debug.LogWarning($"Getting the first write of '{settings.Path}' ready failed; it will do the work itself: {e.Message}");
            }
        }, null);
    }

    /// <summary>The whole file decrypted, as text.</summary>
    /// <exception cref="FileNotFoundException">when there is no file.</exception>
    public static string LoadRawString(SaveSettings settings)
    {
        var path = settings.FullPath;
        if (!Disk.Exists(path)) throw new FileNotFoundException($"no save file '{settings.Path}'", path);
        return TextEncoding.GetString(SaveFile.Decode(Disk.ReadAllBytes(path), settings, out _));
    }

    /// <summary>Replaces the whole file with <paramref name="text"/>, which must be a save document.</summary>
    /// <exception cref="SaveDataException">when the text is not a save document; the file is then left alone.</exception>
    public static void SaveRaw(string text, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        new SaveFile(SaveDocument.Parse(TextEncoding.GetBytes(text)), settings).Sync();
    }

    /// <summary>
    /// Deletes the temporary files that writes of this file and its backup left when their process died mid-write;
    /// the names of those deleted. Call it at start-up, before the first write.
    /// </summary>
    public static IReadOnlyList<string> SweepInterruptedWrites(SaveSettings settings) =>
        AtomicFile.SweepStrayTemps(settings.FullPath).Concat(AtomicFile.SweepStrayTemps(settings.BackupPath)).ToList();

    /// <summary>Deletes the file (not its backup); nothing when there is none.</summary>
    public static void DeleteFile(SaveSettings settings)
    {
        var path = settings.FullPath;
        if (Disk.Exists(path)) Disk.Delete(path);
    }
}
