/*
 * Tests pings made by HostPing.Create, both real ones polled until they end and a fake one
 * supplied through the static Factory.
 */
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class HostPingTests : IDisposable
{
    /// <summary>
    /// Factory is static, so it is cleared after each test to keep a fake from reaching the next
    /// one.
    /// </summary>
    public void Dispose() => HostPing.Factory = null;

    private static IHostPing Finished(string host)
    {
        var ping = HostPing.Create(host);
        // A ping that never ends fails the assert after ten seconds instead of hanging the run.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!ping.IsDone && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.True(ping.IsDone, $"the ping of '{host}' never ended");
        return ping;
    }

    [Fact]
    public void ThisMachineAnswersWithARoundTrip() => Assert.InRange(Finished("127.0.0.1").TimeMs, 0, HostPing.TimeoutMs);

    [Theory]
    [InlineData("")]
    [InlineData("no-such-host.invalid")]
    public void AHostThatCannotBeReachedEndsWithoutATime(string host) => Assert.Equal(-1, Finished(host).TimeMs);

    [Fact]
    public void TheFactoryMakesThePingsWhenATestSetsIt()
    {
        var fake = new FakePing();
        HostPing.Factory = host => host == "beacon" ? fake : throw new InvalidOperationException(host);
        Assert.Same(fake, HostPing.Create("beacon"));
    }

    private sealed class FakePing : IHostPing
    {
        public bool IsDone => true;

        public int TimeMs => 42;
    }
}
