/*
 * Stands in for the save store's disk so that tests can break a write at a chosen step. Activate
 * puts it into the static Store.Disk and Dispose puts the earlier disk back, so it belongs in a
 * using block around the save under test. Calls that are not meant to fail go through to the local
 * disk.
 */
using Kits.SaveStore;
using Store = Kits.SaveStore.SaveStore;

namespace Kits.Tests.SaveStore;

/// <summary>The real disk, except that one chosen step of a write fails like a full or pulled disk would.</summary>
internal sealed class FaultyDisk(WriteFault failAt) : ISaveDisk, IDisposable
{
    private readonly ISaveDisk real = LocalSaveDisk.Instance;
    /// <summary>
    /// Read when the object is built, not in Activate, so build it while the disk to be restored is
    /// still in place.
    /// </summary>
    private readonly ISaveDisk previous = Store.Disk;

    /// <summary>Puts this disk under the save store until disposed.</summary>
    public FaultyDisk Activate()
    {
        Store.Disk = this;
        return this;
    }

    public bool Exists(string path) => real.Exists(path);

    public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);

    public void WriteNew(string path, byte[] bytes)
    {
        if (failAt != WriteFault.WriteHalfway)
        {
            real.WriteNew(path, bytes);
            return;
        }
        // Half the bytes really reach the disk before the error, 50 of 100 for example, so the
        // store has a partial file to clean up.
        real.WriteNew(path, bytes[..(bytes.Length / 2)]);
        throw new IOException("No space left on device");
    }

    public void Copy(string from, string to)
    {
        if (failAt == WriteFault.CopyToBackup) throw new IOException("Input/output error");
        real.Copy(from, to);
    }

    public void Move(string from, string to)
    {
        // Both moves come through this method, and the target's name tells them apart: one ending
        // in the backup suffix is the backup step, another is the new file going into place.
        if (failAt == WriteFault.MoveIntoPlace && !to.EndsWith(SaveSettings.BackupSuffix, StringComparison.Ordinal))
            throw new IOException("Input/output error");
        if (failAt == WriteFault.MoveToBackup && to.EndsWith(SaveSettings.BackupSuffix, StringComparison.Ordinal))
            throw new IOException("Input/output error");
        real.Move(from, to);
    }

    public void Delete(string path) => real.Delete(path);

    public void Dispose() => Store.Disk = previous;
}
