namespace Kits.SaveStore;

/// <summary>The few file operations a save needs; tests put a failing disk in its place.</summary>
internal interface ISaveDisk
{
    bool Exists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates the file (it must not exist), writes every byte and flushes it to the device.</summary>
    void WriteNew(string path, byte[] bytes);

    void Copy(string from, string to);

    /// <summary>Renames, replacing any file at <paramref name="to"/> in one step.</summary>
    void Move(string from, string to);

    void Delete(string path);
}
