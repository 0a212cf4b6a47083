namespace Kits.SaveStore;

/// <summary>
/// A save file held in memory: typed values under string keys. Open one from disk or from bytes, read and change
/// its keys, then <see cref="Sync"/> writes every change in one atomic replace (keeping a backup of the previous
/// file). Nothing reaches the disk before <see cref="Sync"/>.
/// </summary>
public sealed class SaveFile
{
    private readonly SaveDocument document;
    private byte[]? salt;

    /// <summary>A file made from bytes in its stored form under <paramref name="settings"/> (decrypted when they say so).</summary>
    /// <exception cref="SaveDataException">when the bytes cannot be decrypted or are not a save file.</exception>
    public SaveFile(byte[] bytes, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        document = SaveDocument.Parse(Decode(bytes, settings, out salt));
    }

    internal SaveFile(SaveDocument document, SaveSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.document = document;
    }

    public SaveSettings Settings { get; }

    /// <summary>The keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => document.Keys;

    /// <summary>The file at the settings' path, or an empty one when there is none yet.</summary>
    /// <exception cref="SaveDataException">when the file exists but cannot be read as a save under these settings.</exception>
    public static SaveFile Open(SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var disk = SaveStore.Disk;
        var path = settings.FullPath;
        return disk.Exists(path) ? new SaveFile(disk.ReadAllBytes(path), settings) : new SaveFile(new SaveDocument(), settings);
    }

    public bool KeyExists(string key) => document.Contains(key);

    /// <exception cref="KeyNotFoundException">when the file has no such key.</exception>
    /// <exception cref="SaveDataException">when the key holds another type or its value does not fit <typeparamref name="T"/>.</exception>
    public T Load<T>(string key) => SaveSerializer.Deserialize<T>(Entry<T>(key), key);

    /// <summary>
    /// Reads the value of <paramref name="key"/> into an existing object: members present in the file replace the
    /// object's, members missing from it keep their current values. On failure the object is left as it was.
    /// </summary>
    public void LoadInto<T>(string key, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        SaveSerializer.PopulateInto(Entry<T>(key), target, key);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what the key held.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        document.Set(key, SaveTypeTag.Of<T>(), SaveSerializer.Serialize(value, key));
    }

    /// <summary>The decrypted content as text: the JSON document of every key.</summary>
    public string GetRawString() => SaveStore.TextEncoding.GetString(document.ToUtf8());

    /// <summary>The file in its stored form (encrypted when the settings say so).</summary>
    public byte[] GetBytes()
    {
        var plain = document.ToUtf8();
        if (Settings.Encryption == SaveEncryption.None) return plain;
        salt ??= DerivedKeyCache.TakeFreshSalt(Settings.Password!);
        return SaveCipher.Encrypt(plain, Settings.Password!, salt);
    }

    /// <summary>Writes the file to the settings' path: atomically, keeping one backup of the previous file.</summary>
    public void Sync() => SaveFileWriter.Write(SaveStore.Disk, Settings.FullPath, Settings.BackupPath, GetBytes());

    internal static byte[] Decode(byte[] bytes, SaveSettings settings, out byte[]? salt)
    {
        if (settings.Encryption == SaveEncryption.None)
        {
            salt = null;
            return bytes;
        }
        (var plain, salt) = SaveCipher.Decrypt(bytes, settings.Password!);
        return plain;
    }

    private byte[] Entry<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!document.TryGet(key, out var tag, out var json))
            throw new KeyNotFoundException($"the save file '{Settings.Path}' has no key '{key}'");
        var expected = SaveTypeTag.Of<T>();
        if (tag != expected)
            throw new SaveDataException($"the key '{key}' holds a {tag}, not a {expected}");
        return json;
    }
}
