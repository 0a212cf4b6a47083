/*
 * Checks frame pacing on a hand-driven clock, so no test really sleeps. Frames advances the clock
 * by the work time and calls FramePacer.Wait, whose sleep callback records the pause and advances
 * the same clock. Elapsed time and the list of sleeps then show the schedule exactly.
 * StillViewPacer, which decides whether a frame draws at all, is given plain times instead.
 */
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Tests.Pacing;

public sealed class FramePacerTests
{
    private readonly ManualClock clock = new();
    private readonly List<double> sleeps = new();
    private readonly FramePacer pacer;

    public FramePacerTests() => pacer = new FramePacer(clock, seconds =>
    {
        // Without the advance below, a pause would take no time and the pacer would see each frame
        // end too early.
        sleeps.Add(seconds);
        clock.Advance(seconds);
    });

    /// <summary>Runs frames whose work takes <paramref name="work"/> seconds each, paced to <paramref name="fps"/>.</summary>
    private void Frames(int count, double work, int fps)
    {
        for (int i = 0; i < count; i++)
        {
            clock.Advance(work);
            pacer.Wait(fps);
        }
    }

    [Theory]
    [InlineData(0.002)]
    [InlineData(0.010)]
    [InlineData(0.016)]
    public void FramesQuickerThanTheirSlotRunAtTheTargetRateWhateverTheirWork(double work)
    {
        // The first frame only sets up the schedule and is kept out of the measurement. Its sleep
        // is a full slot, which is also why Skip(1) is used below.
        Frames(1, work, 60);
        double start = clock.Now;

        Frames(60, work, 60);

        Assert.Equal(1.0, clock.Now - start, 6);
        Assert.All(sleeps.Skip(1), s => Assert.Equal(1.0 / 60 - work, s, 6));
    }

    [Fact]
    public void AFrameAFewMillisecondsLateIsMadeUpByTheNextOnesSoTheRateHolds()
    {
        Frames(1, 0.005, 60);
        double start = clock.Now;
        // The slot is 16.7 ms, so this frame ends 3.3 ms late. The next one sleeps 8.3 ms instead
        // of 11.7 ms, and 60 frames still take one second.
        clock.Advance(0.020); // one slow frame of 20 ms
        pacer.Wait(60);
        Frames(59, 0.005, 60);

        Assert.Equal(1.0, clock.Now - start, 6);
    }

    [Fact]
    public void AFrameMoreThanASlotLateStartsTheScheduleAfreshWithoutABurstOfUnpacedFrames()
    {
        Frames(1, 0.005, 60);
        // That is about twelve slots. Keeping the old schedule would let the next frames run
        // without any sleep until they caught up, so each of the three must sleep its normal time
        // again.
        clock.Advance(0.200); // a hitch: a load, a hiccup of the machine
        pacer.Wait(60);
        sleeps.Clear();

        Frames(3, 0.005, 60);

        Assert.Equal(3, sleeps.Count);
        Assert.All(sleeps, s => Assert.Equal(1.0 / 60 - 0.005, s, 6));
    }

    [Fact]
    public void NoTargetMeansNoWaitAndAFreshScheduleWhenOneIsSetAgain()
    {
        Frames(10, 0.001, 0);
        Assert.Empty(sleeps);

        // Paced again: the first frame has no known start, so its slot runs from its end.
        Frames(2, 0.001, 30);
        Assert.Equal(new[] { Math.Round(1.0 / 30, 6), Math.Round(1.0 / 30 - 0.001, 6) }, sleeps.Select(s => Math.Round(s, 6)).ToArray());
    }

    [Fact]
    public void AStillViewIsDrawnAtItsRateAndAtOnceWhenItsPictureIsLost()
    {
        var still = new StillViewPacer();
        int drawn = 0;
        for (int frame = 0; frame < 60; frame++)
            if (still.ShouldDraw(frame / 60.0, 12f, pictureLost: false)) drawn++;
        // At 12 draws a second, every fifth of the 60 frames is due: 0, 5, 10 and so on up to 55.
        Assert.Equal(12, drawn);

        Assert.True(still.ShouldDraw(1.0, 12f, pictureLost: true));
        Assert.False(still.ShouldDraw(1.0 + 1 / 60.0, 12f, pictureLost: false));
        // A rate of 0 means no limit, so consecutive frames are all drawn.
        Assert.True(still.ShouldDraw(1.0 + 2 / 60.0, 0f, pictureLost: false));
        Assert.True(still.ShouldDraw(1.0 + 3 / 60.0, 0f, pictureLost: false));
    }

    [Fact]
    public void AStillViewKeepsItsRateOnFramesThatComeALittleLateAndStartsAfreshAfterAHitch()
    {
        var still = new StillViewPacer();
        int drawn = 0;
        double now = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // Two frames take 33.3 ms, so 120 frames last about 2 s and should give 20 draws at 10
            // a second. Counting each interval from the late frame itself would lower the rate.
            now += frame % 2 == 0 ? 0.015 : 0.0183; // uneven frames of 16.7 ms on average
            if (still.ShouldDraw(now, 10f, pictureLost: false)) drawn++;
        }
        Assert.InRange(drawn, 19, 21);

        Assert.True(still.ShouldDraw(now + 5.0, 10f, pictureLost: false));
        // After the 5 s gap one draw is made, not the fifty missed ones, and the next is due 0.1 s
        // later.
        Assert.False(still.ShouldDraw(now + 5.05, 10f, pictureLost: false));
        Assert.True(still.ShouldDraw(now + 5.1, 10f, pictureLost: false));
    }
}
