using Kits.SaveStore;

namespace Game.Tests;

/// <summary>
/// The real disk under the save store, except that putting a new save file in place fails the way a full or
/// pulled disk would; the previous file and its backup stay as they were. Dispose to give the real disk back.
/// </summary>
internal sealed class FailingSaveDisk : ISaveDisk, IDisposable
{
    private readonly ISaveDisk real = LocalSaveDisk.Instance;
    private readonly ISaveDisk previous;

    public FailingSaveDisk()
    {
        previous = SaveStore.Disk;
        SaveStore.Disk = this;
    }

    public bool Exists(string path) => real.Exists(path);

    public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);

    public void WriteNew(string path, byte[] bytes) => real.WriteNew(path, bytes);

    public void Copy(string from, string to) => real.Copy(from, to);

    public void Move(string from, string to)
    {
        if (!to.EndsWith(SaveSettings.BackupSuffix, StringComparison.Ordinal)) throw new IOException("No space left on device");
        real.Move(from, to);
    }

    public void Delete(string path) => real.Delete(path);

    public void Dispose() => SaveStore.Disk = previous;
}
