using Engine.Logging;
using Engine.Storage;

namespace Kits.SaveStore;

/// <summary>
/// Replaces a save file so that a failure at any point leaves the previous file whole: the new bytes go to a
/// temporary file first, the previous file is copied to the backup, and only then does one rename put the new
/// file in place. The backup holds the previous file; a first write leaves any older backup alone. A backup that
/// cannot be made (say, a folder in its place) is reported and skipped: it never stops the new save.
/// </summary>
internal static class SaveFileWriter
{
    public static void Write(ISaveDisk disk, string path, string backupPath, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = AtomicFile.TempPathFor(path);
        var backupTemp = AtomicFile.TempPathFor(backupPath);
        try
        {
            disk.WriteNew(temp, bytes);
            if (disk.Exists(path)) KeepBackup(disk, path, backupPath, backupTemp);
            disk.Move(temp, path);
        }
        finally
        {
            DeleteQuietly(disk, temp);
            DeleteQuietly(disk, backupTemp);
        }
    }

    private static void KeepBackup(ISaveDisk disk, string path, string backupPath, string backupTemp)
    {
        try
        {
            disk.Copy(path, backupTemp);
            disk.Move(backupTemp, backupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The previous '{Path.GetFileName(path)}' could not be kept as '{Path.GetFileName(backupPath)}' ({e.Message}); the new file is written without a fresh backup");
        }
    }

    private static void DeleteQuietly(ISaveDisk disk, string path)
    {
        try
        {
            if (disk.Exists(path)) disk.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the write itself already succeeded or reported its failure.
        }
    }
}
