/*
 * Passes each save operation straight to System.IO, keeps no state and lets its exceptions reach
 * the caller.
 */
namespace Kits.SaveStore;

/// <summary>The real file system.</summary>
internal sealed class LocalSaveDisk : ISaveDisk
{
    public static readonly LocalSaveDisk Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteNew(string path, byte[] bytes)
    {
        // CreateNew throws when the file exists, so an existing file is not overwritten.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Unlike Move, this throws if the target already exists.
    /// </summary>
    public void Copy(string from, string to) => File.Copy(from, to, overwrite: false);

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
