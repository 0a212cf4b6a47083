using Engine.Objects;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using static Game.Hosting.HostClient;

namespace Game.Tests.Hosting;

/// <summary>The host client's operation ends with the connection: reaching the room or being refused sets it idle.</summary>
public sealed class HostClientConnectionTests : IDisposable
{
    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    // Columns: the password the client sends, the client status it ends in.
    [Theory]
    [InlineData("segredo", ClientStatus.InGame)]
    [InlineData("errada", ClientStatus.AuthenticationFailed)]
    public void TheConnectionsOutcomeSetsTheHostClientIdle(string password, ClientStatus outcome)
    {
        var host = new GameObject("ScriptedHost").AddComponent<ScriptedHostClient>();
        room.StartServer(password: "segredo");
        host.SetState(HostClientState.Connecting);

        room.ConnectGameClient("Ana", "uid-ana", password);
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == outcome, outcome.ToString());

        Assert.Equal(HostClientState.Idle, host.CurrentState);
        Assert.Equal(HostClientState.Connecting, host.previousState);
    }
}
