/*
 * Checks the hour format of TimeOfDayClockText and its refresh once a second from the bound sky.
 * Steps of 0.1 second let the tests stop just before and just after a refresh.
 */
using Engine.Objects;
using Engine.UI;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class TimeOfDayClockTextTests : IDisposable
{
    private readonly SkyScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Minutes are cut off, not rounded: 23.999 has 59.94 minutes and shows 23:59. The hour 24 is
    /// not wrapped to 00:00.
    /// </summary>
    [Theory]
    [InlineData(13.75f, "13:45")]
    [InlineData(0f, "00:00")]
    [InlineData(7.5f, "07:30")]
    [InlineData(9.05f, "09:03")]
    [InlineData(23.999f, "23:59")]
    [InlineData(24f, "24:00")]
    public void TheClockShowsWholeHoursAndWholeMinutes(float hour, string clock) =>
        Assert.Equal(clock, TimeOfDayClockText.Format(hour));

    [Fact]
    public void TheTextShowsTheBoundSkysHourOnceASecond()
    {
        var sky = scene.Sky(13.75f);
        var clock = NewClock();
        Assert.Same(sky, clock.timeOfDay);

        // 0.9 seconds leave the placeholder untouched; the next two steps pass the full second.
        scene.Step(9, 0.1f);
        Assert.Equal("--:--", clock.clockText!.Content);
        scene.Step(2, 0.1f);
        Assert.Equal("13:45", clock.clockText.Content);

        sky.sky!.Hour = 14f;
        scene.Step(5, 0.1f);
        Assert.Equal("13:45", clock.clockText.Content);
        scene.Step(6, 0.1f);
        Assert.Equal("14:00", clock.clockText.Content);
    }

    [Fact]
    public void WithoutABoundSkyTheTextStaysAsItIsAndASkyBoundLaterIsPickedUp()
    {
        var clock = NewClock();
        scene.Step(15, 0.1f);
        Assert.Equal("--:--", clock.clockText!.Content);

        scene.Sky(6.25f);
        // Only 1.7 seconds have passed in all, short of a second interval, so the time spent
        // without a sky counts and the refresh is already due.
        scene.Step(2, 0.1f);

        Assert.Equal("06:15", clock.clockText.Content);
    }

    private static TimeOfDayClockText NewClock()
    {
        var go = new GameObject("Clock");
        var text = go.AddComponent<Text>();
        text.Content = "--:--";
        var clock = go.AddComponent<TimeOfDayClockText>();
        clock.clockText = text;
        return clock;
    }
}
