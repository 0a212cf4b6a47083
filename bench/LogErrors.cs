using Engine.Logging;

namespace Bench;

/// <summary>Counts the errors and exceptions the game logs during a whole run: a run that logged one has failed.</summary>
internal sealed class LogErrors : IDisposable
{
    private readonly IDisposable subscription;
    private readonly List<string> errors = new();

    public LogErrors()
    {
        subscription = Debug.AddListener(e =>
        {
            if (e.Level != LogLevel.Error) return;
            lock (errors) errors.Add(e.Message);
        });
    }

    /// <summary>0 when nothing went wrong; else prints the first errors and returns <see cref="Progress.Failed"/>.</summary>
    public int Report()
    {
        lock (errors)
        {
            if (errors.Count == 0) return 0;
            foreach (var e in errors.Take(5)) Console.Error.WriteLine($"[bench] logged error: {e}");
            return Progress.Fail($"the game logged {errors.Count} error(s) during the run");
        }
    }

    public void Dispose() => subscription.Dispose();
}
