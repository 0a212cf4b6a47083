/*
 * Turns messages into text, stamps them with UTC time and sends them out through Write, where
 * every public Log method ends. Console and file output happen under one lock, so lines from
 * different threads do not interleave; listeners are called after it is released. The file and
 * listener list are static, so they last until CloseFile or the disposal of a subscription.
 */
using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// The game's log: every line goes to the console, to the log file of the running world (when one is open) and
/// to any listener a test adds. Safe to call from any thread.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static readonly List<Action<LogEntry>> listeners = new();
    private static StreamWriter? file;

    /// <summary>Writes lines to standard output / error. Tests may turn it off to keep their output short.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Log(object? message) => Write(LogLevel.Info, Format(message));

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarning(object? message) => Write(LogLevel.Warning, Format(message));

    public static void LogError(object? message) => Write(LogLevel.Error, Format(message));

    public static void LogException(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"Exception in {context}: {exception}");

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable AddListener(Action<LogEntry> listener)
    {
        lock (gate) listeners.Add(listener);
        return new Subscription(listener);
    }

    internal static void OpenFile(string path)
    {
        lock (gate)
        {
            // An earlier file is closed first, so its last line is written and its handle freed
            // before the same path is copied and recreated.
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // FileMode.Create below empties an existing log, so one earlier log is kept beside
                // it: Player.log is copied to Player.prev.log, replacing the copy before.
                if (File.Exists(path)) File.Copy(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
                // AutoFlush pushes each line out as it is written, so the lines survive a sudden
                // end of the process; the share mode lets other programs read the log meanwhile.
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging goes on without a file: Write skips a null writer and still serves
                // console and listeners.
                file = null;
                Console.Error.WriteLine($"Log file '{path}' could not be opened: {e.Message}");
            }
        }
    }

    internal static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    /// <summary>
    /// The caller must hold the gate, since Write uses the same writer under it.
    /// </summary>
    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>
    /// Numbers and dates use the invariant culture, so 1.5 logs as "1.5" under any system locale.
    /// </summary>
    private static string Format(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        Action<LogEntry>[] current;
        lock (gate)
        {
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(message);
                else Console.Error.WriteLine($"{(level == LogLevel.Warning ? "Warning" : "Error")}: {message}");
            }
            file?.WriteLine($"{entry.TimeUtc:HH:mm:ss.fff} {Tag(level)} {message}");
            // The copy lets a listener add or remove listeners while the loop below runs. One
            // removed by another thread at this moment can still receive this entry.
            current = listeners.ToArray();
        }
        foreach (var l in current) l(entry);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "W",
        LogLevel.Error => "E",
        _ => "I",
    };

    private sealed class Subscription(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (gate) listeners.Remove(listener);
        }
    }
}
