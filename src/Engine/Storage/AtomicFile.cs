namespace Engine.Storage;

/// <summary>Writes a file so that a crash mid-write leaves either the old content or the new, never a mix.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file out of the way as "name.corrupt-&lt;UTC time&gt;" and returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var target = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        int n = 1;
        while (File.Exists(target)) target = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}-{n++}";
        File.Move(path, target);
        return target;
    }
}
