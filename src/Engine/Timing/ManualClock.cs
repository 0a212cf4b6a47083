namespace Engine.Timing;

/// <summary>A clock that only moves when told to, so tests decide exactly how much time each frame sees.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time cannot go back");
        Now += seconds;
    }
}
