using Engine.App;

namespace Kits.SaveStore;

/// <summary>
/// Where a save file lives and how it is protected. A bare file name lives in the app's data folder unless
/// <see cref="Folder"/> says otherwise; a rooted path is used as it stands. The password never appears in
/// <see cref="ToString"/>, so settings can be logged safely.
/// </summary>
public sealed class SaveSettings
{
    public const string BackupSuffix = ".bak";

    public SaveSettings(string path, SaveEncryption encryption = SaveEncryption.None, string? password = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (encryption == SaveEncryption.Aes && string.IsNullOrEmpty(password))
            throw new ArgumentException("An encrypted save file needs a password", nameof(password));
        Path = path;
        Encryption = encryption;
        Password = password;
    }

    /// <summary>The file as the caller named it.</summary>
    public string Path { get; }

    public SaveEncryption Encryption { get; }

    public string? Password { get; }

    /// <summary>The folder for a bare file name; the app's data folder when null.</summary>
    public string? Folder { get; init; }

    public string FullPath =>
        System.IO.Path.IsPathRooted(Path)
            ? Path
            : System.IO.Path.GetFullPath(System.IO.Path.Combine(Folder ?? Application.PersistentDataPath, Path));

    /// <summary>The copy of the previous file that every write keeps.</summary>
    public string BackupPath => FullPath + BackupSuffix;

    public override string ToString() => $"{Path} ({Encryption})";
}
