namespace Cloud.Deploy;

/// <summary>
/// Calls every registered sweep once a second with the service clock's time, one sweep after another. Each
/// service's store keeps its own rules (silent for N s, process gone, empty for N s) and stops what it reaps. A
/// failing sweep is logged and the others still run.
/// </summary>
public sealed class ServerReaper : IAsyncDisposable
{
    /// <summary>The time between two rounds of sweeps.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly List<Func<DateTimeOffset, Task>> sweeps = new();
    private readonly SemaphoreSlim round = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private Task? loop;

    public ServerReaper(TimeProvider clock, Action<string> log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Registers a sweep; it receives the clock's time of the round.</summary>
    public void Add(Func<DateTimeOffset, Task> sweep)
    {
        ArgumentNullException.ThrowIfNull(sweep);
        lock (sweeps) sweeps.Add(sweep);
    }

    /// <summary>Starts the rounds once a second (on the clock's timer) until disposed.</summary>
    public void Start() => loop ??= Loop(stop.Token);

    /// <summary>Runs one round of every sweep now (tests on a manual clock call it after moving the clock).</summary>
    public async Task SweepAsync()
    {
        await round.WaitAsync().ConfigureAwait(false);
        try
        {
            Func<DateTimeOffset, Task>[] current;
            lock (sweeps) current = sweeps.ToArray();
            var now = clock.GetUtcNow();
            foreach (var sweep in current)
            {
                try
                {
                    await sweep(now).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    log($"[Reaper] A sweep failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            round.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        if (loop is not null)
        {
            try { await loop.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        stop.Dispose();
    }

    private async Task Loop(CancellationToken token)
    {
        using var timer = new PeriodicTimer(Interval, clock);
        while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false)) await SweepAsync().ConfigureAwait(false);
    }
}
