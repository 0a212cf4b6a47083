using System.Collections.Concurrent;

namespace MultiplayerVPS;

/// <summary>
/// What the listener's worker thread hands to the main thread: maintenance notices and the lines to log, in
/// arrival order. One writer thread, one reader (the main thread, once per frame).
/// </summary>
public sealed class MaintenanceHandOff
{
    private readonly ConcurrentQueue<(ServerMaintenceRequest? Notice, string? LogLine)> pending = new();

    public void Notice(ServerMaintenceRequest notice) => pending.Enqueue((notice, null));

    public void Log(string line) => pending.Enqueue((null, line));

    /// <summary>Takes everything pending, oldest first.</summary>
    public bool TryTake(out ServerMaintenceRequest? notice, out string? logLine)
    {
        bool taken = pending.TryDequeue(out var item);
        (notice, logLine) = item;
        return taken;
    }
}
