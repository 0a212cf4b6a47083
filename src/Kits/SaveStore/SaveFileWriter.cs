namespace Kits.SaveStore;

/// <summary>
/// Replaces a save file so that a failure at any point leaves the previous file whole: the new bytes go to a
/// temporary file first, the previous file is copied to the backup, and only then does one rename put the new
/// file in place. The backup holds the previous file; a first write leaves any older backup alone.
/// </summary>
internal static class SaveFileWriter
{
    public static void Write(ISaveDisk disk, string path, string backupPath, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = TempPath(folder, Path.GetFileName(path));
        var backupTemp = TempPath(folder, Path.GetFileName(backupPath));
        try
        {
            disk.WriteNew(temp, bytes);
            if (disk.Exists(path))
            {
                disk.Copy(path, backupTemp);
                disk.Move(backupTemp, backupPath);
            }
            disk.Move(temp, path);
        }
        finally
        {
            DeleteQuietly(disk, temp);
            DeleteQuietly(disk, backupTemp);
        }
    }

    private static string TempPath(string folder, string name) =>
        Path.Combine(folder, $".{name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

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
