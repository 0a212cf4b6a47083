using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The wall clock, from a monotonic stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now => stopwatch.Elapsed.TotalSeconds;
}
