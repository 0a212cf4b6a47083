/*
 * Checks how the sky's hour moves, first through the bare arithmetic of SkyClock.Advance and then
 * in a stepped world where the clock component changes the hour of its SkyDome.
 */
using Kits.Sky;

namespace Kits.Tests.Sky;

public sealed class SkyClockTests : IDisposable
{
    private readonly SkyWorld sky = new();

    public void Dispose() => sky.Dispose();

    /// <summary>
    /// A day length of zero or less leaves the hour as it was.
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, 24f, 11f)]
    [InlineData(10f, 30f, 12f, 11f)]
    [InlineData(23.5f, 60f, 24f, 0.5f)]
    [InlineData(24f, 0f, 24f, 0f)]
    [InlineData(-1f, 0f, 24f, 23f)]
    [InlineData(10f, 60f, 0f, 10f)]
    [InlineData(10f, 60f, -5f, 10f)]
    public void The_clock_moves_a_day_per_day_length_and_keeps_the_hour_within_the_day(float hour, float seconds, float dayMinutes, float expected) =>
        Assert.Equal(expected, SkyClock.Advance(hour, seconds, dayMinutes), 4);

    [Fact]
    public void The_hour_advances_with_game_time_only_while_the_progress_switch_is_on()
    {
        var dome = sky.Sky(9f);
        var clock = dome.GetComponent<SkyClock>()!;
        clock.DayLengthInMinutes = 24f;
        sky.World.Step();

        // 120 frames of 0.25 s are 30 s; a 24-minute day gives an hour 60 s, so this run is worth
        // half an hour once the switch is on.
        sky.World.StepFrames(120, 0.25f);
        Assert.Equal(9f, dome.Hour);

        clock.ProgressTime = true;
        sky.World.StepFrames(120, 0.25f);
        Assert.Equal(9.5f, dome.Hour, 3);

        sky.World.Time.TimeScale = 0f;
        sky.World.StepFrames(120, 0.25f);
        Assert.Equal(9.5f, dome.Hour, 3);
    }
}
