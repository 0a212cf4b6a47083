using System.Diagnostics;
using System.Globalization;

namespace Engine.Storage;

/// <summary>Writes a file so that a crash mid-write leaves either the old content or the new, never a mix.</summary>
public static class AtomicFile
{
    private const string TempExtension = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempPathFor(path);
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

    /// <summary>
    /// A fresh temporary file beside <paramref name="path"/>: ".name.&lt;process id&gt;.&lt;random&gt;.tmp". The process id
    /// lets a later start tell the leftovers of a dead process from a write still going on.
    /// </summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempExtension}");
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when their process died
    /// mid-write (a running process's own are left alone); the names of those deleted.
    /// </summary>
    public static IReadOnlyList<string> SweepStrayTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = $".{Path.GetFileName(full)}.";
        var swept = new List<string>();
        if (!Directory.Exists(dir)) return swept;
        foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*" + TempExtension))
        {
            var name = Path.GetFileName(temp);
            if (!TryReadWriter(name, prefix, out int pid) || IsRunning(pid)) continue;
            try
            {
                File.Delete(temp);
                swept.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start; a stray temporary file harms nothing but space.
            }
        }
        return swept;
    }

    /// <summary>
    /// Moves a damaged file (or a folder standing where a file should be) out of the way as
    /// "name.corrupt-&lt;UTC time&gt;" and returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        var target = stamp;
        int n = 1;
        while (File.Exists(target) || Directory.Exists(target)) target = $"{stamp}-{n++}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    private static bool TryReadWriter(string name, string prefix, out int pid)
    {
        pid = 0;
        var middle = name[prefix.Length..^TempExtension.Length];
        int dot = middle.IndexOf('.');
        // "user.gc"'s prefix also matches the temporaries of "user.gc.bak"; their "bak." part is no process id.
        return dot > 0
               && int.TryParse(middle.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out pid)
               && Guid.TryParseExact(middle[(dot + 1)..], "N", out _);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
