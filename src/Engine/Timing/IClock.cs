namespace Engine.Timing;

/// <summary>Source of real elapsed time for the main loop. The real one follows the wall clock; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created; never decreases.</summary>
    double Now { get; }
}
