using Net.Timing;

namespace Net.Tests;

/// <summary>A client's network clock following the server's from its pongs, frame by frame on one shared time line.</summary>
public sealed class ClockFollowTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(0.45)]
    [InlineData(1.6)]
    [InlineData(-1.3)]
    public void AClientOffByLessThanTwoTicksComesIntoStepWithoutSkippingOrDoublingATick(double ticksBehind)
    {
        var server = new TimeManager();
        var client = new TimeManager();
        // The client starts that many ticks behind the server (ahead when negative), fraction included.
        server.Advance(10 * server.TickDelta, running: true);
        client.Advance((10 - ticksBehind) * client.TickDelta, running: true);
        uint lastClientTick = client.Tick;
        var lags = new List<long>();

        for (int frame = 0; frame < 60 * 30; frame++)
        {
            server.Advance(Frame, running: true);
            client.Advance(Frame, running: true);
            Assert.InRange((long)client.Tick - lastClientTick, 0, 2);
            lastClientTick = client.Tick;
            // A pong once a second, at a moment that falls anywhere within the server's tick.
            if (frame % 61 == 0) client.OnPong(TimeManager.Timestamp(), server.Tick, followServerTick: true);
            if (frame >= 60 * 20) lags.Add((long)server.Tick - client.Tick);
        }

        // The server's tick number is whole, so a client settles up to one tick behind; never two apart.
        Assert.All(lags, lag => Assert.InRange(lag, 0, 1));
        Assert.True(lags.Count(l => l == 0) > lags.Count / 3, $"in step for {lags.Count(l => l == 0)} of {lags.Count} frames");
    }

    [Fact]
    public void AClientFarOffJumpsToTheServersTick()
    {
        var client = new TimeManager();
        client.Advance(3 * client.TickDelta, running: true);

        client.OnPong(TimeManager.Timestamp(), 500, followServerTick: true);

        Assert.Equal(500u, client.Tick);
    }
}
