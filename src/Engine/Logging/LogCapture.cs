namespace Engine.Logging;

/// <summary>Records every log line while it lives; for tests that assert on what the game logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly IDisposable subscription;

    public LogCapture()
    {
        subscription = Debug.AddListener(e => { lock (entries) entries.Add(e); });
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string text) => Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose() => subscription.Dispose();
}
