namespace Engine.Timing;

/// <summary>
/// Holds a window's frames to a target rate by sleeping out the rest of each frame's slot, on a schedule fixed to
/// the clock so short sleeps do not add up to a slower rate. A frame that ends more than a whole slot late starts
/// the schedule afresh from now, so a slow frame is never followed by a burst of unpaced ones catching up.
/// </summary>
public sealed class FramePacer(IClock clock, Action<double> sleep)
{
    private double deadline = double.NaN;

    /// <summary>Call when a frame is done: waits until its slot at <paramref name="framesPerSecond"/> ends (0 or less: no wait).</summary>
    public void Wait(int framesPerSecond)
    {
        double now = clock.Now;
        if (framesPerSecond <= 0)
        {
            deadline = double.NaN;
            return;
        }
        double period = 1.0 / framesPerSecond;
        deadline = double.IsNaN(deadline) ? now + period : deadline + period;
        double wait = deadline - now;
        if (wait > 0) sleep(wait);
        else if (-wait > period) deadline = now;
    }

    /// <summary>Sleeps <paramref name="seconds"/> on the thread: whole milliseconds asleep, the last fraction yielding.</summary>
    public static void SleepOnThread(IClock clock, double seconds)
    {
        double end = clock.Now + seconds;
        int whole = (int)(seconds * 1000.0);
        if (whole > 0) Thread.Sleep(whole);
        while (clock.Now < end) Thread.Yield();
    }
}
