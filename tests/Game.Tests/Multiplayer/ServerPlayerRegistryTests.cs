/*
 * Checks, on a RoomHarness server with real clients, that ServerPlayerRegistry ties an admitted
 * connection to its user id in both directions and lets go of it once the connection stops. Each
 * test adds the registry to the running server before a client joins, then looks entries up by the
 * server's side of that client's connection.
 */
using Game.Multiplayer;
using Net;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

public sealed class ServerPlayerRegistryTests : IDisposable
{
    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    private ServerPlayerRegistry StartWithRegistry(bool removeOld)
    {
        var server = room.StartServer();
        var registry = server.GameObject.AddComponent<ServerPlayerRegistry>();
        // Set before anyone connects, so the first admission already runs under the chosen switch.
        registry.removeOldConnectionOnReconnect = removeOld;
        return registry;
    }

    [Fact]
    public void AdmittedConnectionsAreMappedToTheirIdsUntilTheyStop()
    {
        var registry = StartWithRegistry(removeOld: false);
        var ana = room.Connect("Ana", "uid-ana");
        var anaConnection = room.ServerSideOf(ana);

        Assert.Equal("uid-ana", registry.GetUID(anaConnection));
        Assert.Equal(new[] { anaConnection }, registry.GetConnections("uid-ana"));

        ana.ClientManager.StopConnection();
        // The stop reaches the server only while the room steps. An id without connections then
        // gives null, not an empty collection.
        room.StepUntil(() => registry.GetUID(anaConnection) is null, "the entry gone");
        Assert.Null(registry.GetConnections("uid-ana"));
        Assert.True(room.Log.Contains("[SERVER CLIENT REGISTER] Jogador foi desconectado do servidor: uid-ana"));
    }

    [Fact]
    public void WithTheSwitchOnAReturningIdDropsItsOlderConnection()
    {
        var registry = StartWithRegistry(removeOld: true);
        var first = room.Connect("Ana", "uid-ana");

        var second = room.Connect("Ana", "uid-ana");
        // Both clients carry uid-ana; the first one must be dropped, and the newcomer stay.
        room.StepUntil(() => first.ClientManager.State == LocalConnectionState.Stopped, "the older connection dropped");

        Assert.Equal(new[] { room.ServerSideOf(second) }, registry.GetConnections("uid-ana"));
    }
}
