/*
 * Checks that one client can connect and authenticate, and that the first client gets id 0.
 */
using Net.Tests.Support;

namespace Net.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void ClientConnects()
    {
        using var net = new NetHarness(t => t.Add("Probe", go => go.AddComponent<Probe>()));
        net.StartServer();
        var client = net.Connect("A");
        Assert.Equal(0, client.ClientManager.Connection!.ClientId);
    }
}
