/*
 * Covers the life of the local host inside the test process: choosing a port, admitting its own
 * client, refusing others, pausing, stopping and quitting. The constructor boots the game world
 * and counts the local player's start and stop events; most tests then call StartHost, which
 * starts offline play and steps the world until the local player object exists. Network progress
 * happens only as the world is stepped, so whatever arrives over the connection is awaited through
 * StepUntil. The tests use real UDP ports, which is why some first wait for the preferred one to
 * be free.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using Game.Content;
using Game.Core;
using Game.Multiplayer;
using Net;
using Net.Transporting;
using Debug = Engine.Logging.Debug;

namespace Game.Tests.Multiplayer;

public sealed class OfflineHostTests : IDisposable
{
    /// <summary>
    /// Limit in real time for each single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly GameTestWorld game = new();
    private readonly LogCapture log = new();
    private int localStarts;
    private int localStops;

    public OfflineHostTests()
    {
        game.Boot();
        game.World.Step();
        // These events are static and would keep this instance's handlers after the test, so
        // Dispose has to remove both.
        PlayerClientGameplay.OnStartLocalClient += CountStart;
        PlayerClientGameplay.OnStopLocalClient += CountStop;
    }

    public void Dispose()
    {
        // Unsubscribing comes before the world is torn down, so no handler runs during the
        // teardown.
        PlayerClientGameplay.OnStartLocalClient -= CountStart;
        PlayerClientGameplay.OnStopLocalClient -= CountStop;
        log.Dispose();
        game.Dispose();
    }

    private static NetworkManager Manager => GameNetwork.Manager!;

    [Theory]
    [InlineData(null)]
    [InlineData("0.0.0.0")]
    [InlineData("127.0.0.1")]
    public void OfflinePlayHostsOnThePreferredPortOrAFreeOneAndSaysSo(string? heldOn)
    {
        // Needed in all three cases: the first expects to get the port, and the other two must be
        // able to bind it themselves.
        WaitUntilPreferredPortIsFree();
        bool holdPreferredPort = heldOn is not null;
        // Holding the port on all interfaces or on loopback alone must both count as taken. With
        // null there is no holder, and using accepts the null without disposing anything.
        using var holder = heldOn is null ? null : HoldPort(IPAddress.Parse(heldOn), OfflineGameMode.PreferredPort);
        // Stands for an address left from online play; starting offline must replace it with
        // localhost, as checked below.
        Manager.Transport.ClientAddress = "10.1.2.3";

        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => PlayerClientGameplay.local is not null && PlayerClient.local is not null, "the local player object");

        ushort port = Manager.Transport.Port;
        // Keeps only the port messages, so the comparison also shows that the move is reported
        // exactly once, or not at all when the port was free.
        var moved = log.Messages.Where(m => m.StartsWith("[OfflineGameMode] Porta", StringComparison.Ordinal)).ToArray();
        if (holdPreferredPort)
        {
            Assert.NotEqual(OfflineGameMode.PreferredPort, port);
            Assert.Equal(new[] { $"[OfflineGameMode] Porta 7777 ocupada, usando {port}." }, moved);
        }
        else
        {
            Assert.Equal(OfflineGameMode.PreferredPort, port);
            Assert.Empty(moved);
        }
        Assert.Equal("localhost", Manager.Transport.ClientAddress);
        Assert.True(GameplayManager.IsOfflineHostGameplay);
        var own = Assert.Single(Manager.ServerManager.Clients.Values);
        Assert.True(own.IsLocalClient && own.IsAuthenticated);
        // The player object seen on the client side is the very one the server holds for this
        // connection, so the host has one shared object and not two copies.
        Assert.Same(PlayerClientGameplay.local!.NetworkObject, own.FirstObject);
        Assert.True(PlayerClientGameplay.local.IsHostInitialized);
        Assert.Equal(1, localStarts);
    }

    [Fact]
    public void StoppingOfflinePlayStopsClientThenServerAndClearsTheFlag()
    {
        StartHost();
        var states = new List<string>();
        // Subscribed after the host is up, so the list holds the states of the stop alone.
        Manager.ClientManager.OnClientConnectionState += s => states.Add($"client {s}");
        Manager.ServerManager.OnServerConnectionState += s => states.Add($"server {s}");

        OfflineGameMode.StopOfflineGameMode();

        Assert.False(GameplayManager.IsOfflineHostGameplay);
        // The client goes down completely before the server starts to stop. The list is compared
        // right after the call with no step between, so the stop must finish inside it.
        Assert.Equal(new[] { "client Stopping", "client Stopped", "server Stopping", "server Stopped" }, states);
        Assert.Equal(1, localStops);
        Assert.Null(PlayerClientGameplay.local);
        Assert.Null(PlayerClient.local);
        // The loopback binding belongs to offline play only and is undone by the stop.
        Assert.Equal(IPAddress.Any, Manager.Transport.ServerBindAddress);
    }

    [Fact]
    public void TheOfflineHostRefusesAnyoneButItsOwnClient()
    {
        StartHost();
        // A second network manager in the same process plays the outside client. It dials
        // loopback, the one address where the host listens, so that it reaches the server and is
        // refused there.
        var stranger = new Engine.Objects.GameObject("Stranger").AddComponent<NetworkManager>();
        stranger.Templates = NetworkTemplates.Create();
        stranger.Transport.ClientAddress = "127.0.0.1";
        // Uses the port the server really has, which differs from the preferred one when that was
        // taken.
        stranger.Transport.Port = Manager.Transport.ServerPort;

        Assert.True(stranger.ClientManager.StartConnection());
        // A true result from StartConnection means only that the attempt began; the refusal shows
        // later, when the client's state falls back to Stopped.
        StepUntil(() => stranger.ClientManager.State == LocalConnectionState.Stopped, "the stranger refused");

        Assert.Single(Manager.ServerManager.Clients);
        Assert.Equal(IPAddress.Loopback, Manager.Transport.ServerBindAddress);
        Assert.True(log.Contains("this server admits only its own local client"));
    }

    [Fact]
    public void TheOfflineHostsOwnClientSocketIsOnLoopbackAndOnlineClientsAreNotAfterwards()
    {
        StartHost();

        // The sockets are looked up by port number, so the check covers the address really bound
        // and not just the setting on the transport.
        var sockets = UdpSocketTable.OnPort(Manager.Transport.ClientPort);
        Assert.Equal(IPAddress.Loopback, Assert.Single(sockets).Local.Address);
        Assert.Equal(IPAddress.Loopback, Assert.Single(UdpSocketTable.OnPort(Manager.Transport.ServerPort)).Local.Address);

        OfflineGameMode.StopOfflineGameMode();

        Assert.Equal(IPAddress.Any, Manager.Transport.ClientBindAddress);
    }

    [Fact]
    public void WhenTheServerCannotTakeThePortNothingIsLeftHalfStarted()
    {
        WaitUntilPreferredPortIsFree();
        Socket? thief = null;
        // The port is taken between the free-port check and the server's bind, as another program could.
        Manager.ServerManager.OnServerConnectionState += s =>
        {
            // The handler runs while the server reports Starting, before its bind. The ??= takes
            // the port only once, since a second bind on a repeated Starting would throw inside
            // the handler.
            if (s == LocalConnectionState.Starting) thief ??= HoldPort(IPAddress.Loopback, Manager.Transport.Port);
        };
        try
        {
            Assert.False(OfflineGameMode.StartOfflineGameMode());
        }
        finally
        {
            // Frees the port even when the assertion fails, so that later tests do not find it
            // taken.
            thief?.Dispose();
        }

        Assert.False(GameplayManager.IsOfflineHostGameplay);
        // Both ends are checked because a failed server start must leave neither a running server
        // nor a client trying to reach it.
        Assert.Equal(LocalConnectionState.Stopped, Manager.ServerManager.State);
        Assert.Equal(LocalConnectionState.Stopped, Manager.ClientManager.State);
        Assert.True(log.Contains("o jogo offline não foi iniciado"));
        Assert.Equal("Não foi possível iniciar o jogo offline. Tente novamente.", ServiceLocator.Get<PopupUI>().messageText!.Content);
    }

    [Fact]
    public void LeavingForTheMainMenuStopsTheLocalHost()
    {
        StartHost();
        // Leaving from the paused state shows that the exit itself brings the game to Idle.
        GameStateManager.Instance.SetState(GameState.Paused);

        GameplayManager.ExitToMainMenu();

        Assert.False(GameplayManager.IsOfflineHostGameplay);
        Assert.Equal(LocalConnectionState.Stopped, Manager.ClientManager.State);
        Assert.Equal(LocalConnectionState.Stopped, Manager.ServerManager.State);
        Assert.Equal(GameState.Idle, GameStateManager.Instance.CurrentState);
    }

    [Fact]
    public void QuittingDuringOfflinePlayStopsClientAndServer()
    {
        StartHost();
        var manager = Manager;
        var states = new List<string>();
        manager.ClientManager.OnClientConnectionState += s => states.Add($"client {s}");
        manager.ServerManager.OnServerConnectionState += s => states.Add($"server {s}");

        // Nothing calls StopOfflineGameMode here; the shutdown of the world has to stop both ends
        // by itself, in the same order.
        game.World.Shutdown();

        Assert.Equal(new[] { "client Stopping", "client Stopped", "server Stopping", "server Stopped" }, states);
        // Unlike StopOfflineGameMode, quitting leaves the flag set, so it cannot be read as a sign
        // that the connection still runs.
        Assert.True(GameplayManager.IsOfflineHostGameplay);
    }

    [Fact]
    public void TheOwnersPauseReachesTheServerAndComesBackToEveryCopy()
    {
        StartHost();
        var player = PlayerClientGameplay.local!;
        var local = new List<bool>();
        var owner = new List<bool>();
        // The local event reports the change on this machine, while the owner event follows the
        // value published through the server. Each must see one pause and one resume.
        player.OnLocalPauseChanged += local.Add;
        player.OnOwnerPauseChanged += owner.Add;

        GameStateManager.Instance.SetState(GameState.Paused);
        // The pause has to come back before the resume is set, so that the two are seen as
        // separate changes.
        StepUntil(() => owner.Count == 1, "the published pause");
        GameStateManager.Instance.SetState(GameState.Gameplay);
        StepUntil(() => owner.Count == 2, "the published resume");

        Assert.Equal(new[] { true, false }, local);
        Assert.Equal(new[] { true, false }, owner);
        Assert.False(player.PausedState.Value);
    }

    [Fact]
    public void TheLocalClientStoppingStopsGameplay()
    {
        StartHost();
        int stops = 0;
        GameplayManager.OnStopGameplay += () => stops++;
        GameplayManager.StartGameplay();

        // Stops only the client and leaves the server up, to show that losing the client is enough
        // to end gameplay.
        Manager.ClientManager.StopConnection();

        Assert.False(GameplayManager.IsStartedGameplay);
        Assert.Equal(1, localStops);
        // Once as the connection starts stopping, once as the player object stops: subscribers must bear both.
        Assert.Equal(2, stops);
    }

    private void StartHost()
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => PlayerClientGameplay.local is not null, "the local player object");
    }

    /// <summary>
    /// Steps the world until the condition holds or the time limit passes. The condition is
    /// evaluated up to twice a round, so it must be free of side effects. The one-millisecond sleep
    /// gives the sockets time and is skipped once the condition is met.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            game.World.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Another program on the machine may hold 7777 for a moment; wait for it rather than test a busy port.</summary>
    private static void WaitUntilPreferredPortIsFree()
    {
        var watch = Stopwatch.StartNew();
        while (!OfflineGameMode.IsUdpPortFree(OfflineGameMode.PreferredPort))
        {
            if (watch.Elapsed > Bound) throw new TimeoutException("UDP port 7777 stayed taken by another program");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Binds a plain UDP socket to make the port busy. The caller owns it and must dispose it; the
    /// bind throws if the port is already taken.
    /// </summary>
    private static Socket HoldPort(IPAddress address, ushort port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(address, port));
        return socket;
    }

    private void CountStart() => localStarts++;

    private void CountStop() => localStops++;
}
