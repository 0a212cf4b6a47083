/*
 * Checks how the server's room manager keeps its player records and seats when clients join, drop,
 * leave on purpose or connect twice with one id. Most tests call StartRoom, which puts the room on
 * a clock that moves only when a test changes the now field, and then connect clients through the
 * harness. The players collection holds those present, while PlayerSeats also keeps a dropped
 * player's seat for a time, and many of the checks rest on that difference. The constructor
 * collects announced joins and exits in lists, and CopyOfRoom gives a client's view of the same
 * room.
 */
using Game.Hosting.Backend;
using Game.Multiplayer;
using Net;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

public sealed class RoomRegistryTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly List<(string? Uid, bool Voluntary, string? Status)> exits = new();
    private readonly List<(string? Uid, string? Name)> joins = new();
    /// <summary>
    /// The room's clock in tests that install it. It stands still until a test assigns it, so real
    /// time spent stepping frames does not age a kept seat.
    /// </summary>
    private DateTime now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The handlers are attached before any server starts, so no join or exit is missed. The events
    /// are static and not tied to one copy of the room, so the tests look for entries instead of
    /// comparing whole lists.
    /// </summary>
    public RoomRegistryTests()
    {
        RoomMultiplayerManager.OnPlayerExitRoom += (record, voluntary) => exits.Add((record.PlayerUID, voluntary, record.status));
        RoomMultiplayerManager.OnPlayerJoinRoom += record => joins.Add((record.PlayerUID, record.PlayerName));
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The lambda reads the field on each call, so later changes to now reach the room. It is
    /// installed before any client connects, so no drop is timed by the real clock.
    /// </summary>
    private RoomMultiplayerManager StartRoom(int maxPlayers)
    {
        room.StartServer(maxPlayers);
        room.Room.UtcNow = () => now;
        return room.Room;
    }

    [Fact]
    public void AFullRoomRefusesNewIdsButTakesBackADroppedPlayerWithinTheKeptTime()
    {
        var registry = StartRoom(maxPlayers: 2);
        room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");

        bruno.ClientManager.StopConnection();
        // The drop must be registered before the clock moves, or the seat's time would count from
        // the later moment.
        room.StepUntil(() => registry.players.Count == 1, "Bruno's record gone");
        now = now.AddSeconds(4.9);
        // Ana's seat and the one kept for Bruno fill both places, so Carla is refused although
        // players holds one record. The scripted client keeps the answer and does not wait for an
        // admission.
        var (_, carla) = room.ConnectScripted("Carla", RoomHarness.Request("Carla", "uid-carla"));
        room.StepUntil(() => carla.Responses.Count == 1, "Carla's answer");
        // The same uid finds its kept seat, so Bruno enters a room that is full for a new id.
        var back = room.Connect("Bruno", "uid-bruno");

        Assert.Equal(GameAuthenticator.RoomFullMessage, carla.Responses[0].Message);
        Assert.True(back.ClientManager.Connection!.IsAuthenticated);
        Assert.Equal(2, registry.players.Count);
        Assert.True(registry.PlayerSeats["uid-bruno"].IsConnected);
    }

    [Fact]
    public void FiveSecondsAfterADropTheSeatIsFreeForSomeoneElse()
    {
        var registry = StartRoom(maxPlayers: 1);
        var ana = room.Connect("Ana", "uid-ana");
        ana.ClientManager.StopConnection();
        room.StepUntil(() => registry.PlayerSeats.TryGetValue("uid-ana", out var seat) && !seat.IsConnected, "Ana's seat kept");

        // Exactly SeatKeptSeconds is enough: a seat of that age already counts as expired.
        now = now.AddSeconds(RoomMultiplayerManager.SeatKeptSeconds);
        // Moving the clock removes nothing by itself; the sweep runs while frames are stepped.
        room.StepUntil(() => registry.PlayerSeats.Count == 0, "the sweep");
        var carla = room.Connect("Carla", "uid-carla");

        Assert.True(carla.ClientManager.Connection!.IsAuthenticated);
        Assert.False(registry.PlayerSeats.ContainsKey("uid-ana"));
    }

    [Fact]
    public void ALocalHostSweepsDroppedSeatsToo()
    {
        var server = room.StartServer(maxPlayers: 1);
        room.Room.UtcNow = () => now;
        server.GetComponent<GameAuthenticator>()!.SetClientData("Host", "uid-host", "Tests");
        // The server was opened on port 0, so the port the system chose is copied here for the
        // manager's own client to connect to.
        server.Transport.Port = server.Transport.ServerPort;
        Assert.True(server.ClientManager.StartConnection());
        room.StepUntil(() => server.ClientManager.Connection is { IsAuthenticated: true }, "the host's own client");
        // The host's client holds the only seat, so Connect must not wait for an admission that
        // would not come.
        var ana = room.Connect("Ana", "uid-ana-2", waitForAdmission: false);
        room.StepUntil(() => ana.ClientManager.State == LocalConnectionState.Stopped, "Ana refused: the host holds the one seat");
        // Stops only the client half of the host; the server half goes on running and can sweep
        // the seat.
        server.ClientManager.StopConnection();
        room.StepUntil(() => room.Room.PlayerSeats.Values.All(s => !s.IsConnected), "the host's seat kept");

        now = now.AddSeconds(RoomMultiplayerManager.SeatKeptSeconds + 0.1);
        room.StepUntil(() => room.Room.PlayerSeats.Count == 0, "the sweep on a host");
    }

    [Fact]
    public void TwoJoinersCannotBothTakeTheLastSeat()
    {
        var registry = StartRoom(maxPlayers: 1);

        var (_, first) = room.ConnectScripted("Ana", RoomHarness.Request("Ana", "uid-ana"));
        // ConnectScripted steps no frames, so both requests are under way before the server
        // answers either.
        var (_, second) = room.ConnectScripted("Bruno", RoomHarness.Request("Bruno", "uid-bruno"));
        room.StepUntil(() => first.Responses.Count == 1 && second.Responses.Count == 1, "both answers");
        room.StepUntil(() => registry.players.Count == 1, "the admitted player's record");
        // Gives a wrongly admitted second player time to show up as a record before the counts are
        // checked.
        room.StepSeconds(0.5f);

        Assert.Single(new[] { first.Responses[0], second.Responses[0] }, r => r.Success);
        Assert.Single(new[] { first.Responses[0], second.Responses[0] }, r => r.Message == GameAuthenticator.RoomFullMessage);
        Assert.Single(registry.players);
        Assert.Single(registry.PlayerSeats);
    }

    [Fact]
    public void ASecondConnectionOfAConnectedIdEntersOnlyByDroppingTheFirst()
    {
        var registry = StartRoom(maxPlayers: 2);
        var first = room.Connect("Ana", "uid-ana");
        room.Connect("Bruno", "uid-bruno");

        // The room is full with Ana and Bruno, so this connection gets in only by taking over the
        // seat of its own uid.
        var second = room.Connect("Ana", "uid-ana");
        room.StepUntil(() => first.ClientManager.State == LocalConnectionState.Stopped, "the first connection dropped");
        room.StepUntil(() => registry.players.Count == 2 && exits.Contains(("uid-ana", false, null)), "the room after the swap");

        Assert.Equal(2, registry.playersCount.Value);
        // The players collection is keyed by connection and PlayerSeats by uid, so the swap has to
        // replace the key in one and the Connection in the other.
        Assert.True(registry.players.ContainsKey(room.ServerSideOf(second)));
        Assert.Equal(room.ServerSideOf(second), registry.PlayerSeats["uid-ana"].Connection);
        Assert.True(registry.PlayerSeats["uid-ana"].IsConnected);
    }

    [Fact]
    public void APlayerWhoLeavesFreesTheSeatAtOnceAndEveryoneHearsAVoluntaryExit()
    {
        var registry = StartRoom(maxPlayers: 2);
        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        var anaRoom = CopyOfRoom(ana);
        room.StepUntil(() => anaRoom.players.Count == 2, "both records on Ana's side");
        var brunoPlayer = bruno.ClientManager.Connection!.FirstObject!.GetComponent<PlayerClient>()!;

        brunoPlayer.ManualStopConnection();
        room.StepUntil(() => anaRoom.players.Count == 1, "Bruno's record gone on Ana's side");

        // The clock has not moved, so the seat was freed by the exit itself and not by the sweep,
        // unlike after a drop.
        Assert.False(registry.PlayerSeats.ContainsKey("uid-bruno"));
        Assert.Equal(1, registry.playersCount.Value);
        Assert.Equal(1, HostBackendGameServer.CurrentPlayers);
        Assert.Contains(("uid-bruno", true, PlayerRoomData.LeftStatus), exits);
        // With two places and Ana still inside, Carla's admission shows that Bruno's seat is
        // really free.
        Assert.True(room.Connect("Carla", "uid-carla").ClientManager.Connection!.IsAuthenticated);

        // Closing the connection of a player who has already left must not be announced as a
        // second exit, so the count is taken first and compared after the disconnection is logged.
        int before = exits.Count;
        bruno.ClientManager.StopConnection();
        room.StepUntil(() => room.Log.Contains("desregistrando client Bruno"), "Bruno's connection stopped");
        room.StepSeconds(0.3f);
        Assert.Equal(before, exits.Count);
    }

    [Fact]
    public void ADroppedConnectionIsAnInvoluntaryExitAndJoinsAreAnnounced()
    {
        var registry = StartRoom(maxPlayers: 4);
        var ana = room.Connect("Ana", "uid-ana");
        var anaRoom = CopyOfRoom(ana);
        var bruno = room.Connect("Bruno", "uid-bruno");
        room.StepUntil(() => joins.Contains(("uid-bruno", "Bruno")) && anaRoom.players.Count == 2, "Bruno's join heard");
        // A dedicated room's backend registration reports the same count.
        Assert.Equal(2, HostBackendGameServer.CurrentPlayers);

        bruno.ClientManager.StopConnection();
        room.StepUntil(() => anaRoom.players.Count == 1, "Bruno gone on Ana's side");

        // A drop is announced with false and a null status, where a deliberate exit carries true
        // and LeftStatus.
        Assert.Contains(("uid-bruno", false, null), exits);
        Assert.DoesNotContain(exits, e => e.Voluntary);
        // The one remaining player must show in the static count, the server's value, Ana's
        // replicated value and the backend registration alike.
        Assert.Equal(1, RoomMultiplayerManager.CurrentPlayers);
        Assert.Equal(1, registry.playersCount.Value);
        Assert.Equal(1, anaRoom.playersCount.Value);
        Assert.Equal(1, HostBackendGameServer.CurrentPlayers);
    }

    [Fact]
    public void TheRoomsNameAndCapacityArePublishedAtStartAndWhenTheyChange()
    {
        RoomMultiplayerManager.RoomName = "Estrada Real";
        var registry = StartRoom(maxPlayers: 3);
        var ana = room.Connect("Ana", "uid-ana");
        var anaRoom = CopyOfRoom(ana);
        room.StepUntil(() => anaRoom.maxPlayers.Value == 3, "the capacity on Ana's side");
        Assert.Equal("Estrada Real", anaRoom.roomName.Value);

        RoomMultiplayerManager.MaxPlayers = 8;
        RoomMultiplayerManager.RoomName = "Rota do Sol";

        // The server's value changes at once, with no frame stepped, while Ana's copy needs frames
        // for the change to arrive.
        Assert.Equal(8, registry.maxPlayers.Value);
        room.StepUntil(() => anaRoom.roomName.Value == "Rota do Sol" && anaRoom.maxPlayers.Value == 8, "the new settings on Ana's side");
    }

    [Fact]
    public void ServerOperationsWithoutARunningServerOnlyWarn()
    {
        // Sits on a plain object that was not spawned, with no server running, so the calls below
        // meet an inactive server.
        var stray = new Engine.Objects.GameObject("Stray").AddComponent<RoomMultiplayerManager>();

        stray.MaintenceAlertPlayersServer("manutenção", 60);
        stray.PlayerExitRoom(null, true);

        // One warning for each of the two calls; the null connection causes no exception because
        // the call ends in the warning.
        Assert.Equal(2, room.Log.Count(NetworkWarnings.ServerNotActive));
        Assert.True(stray.HavePlayerSpace("anyone"));
    }

    /// <summary>
    /// The room has the same ObjectId on the server and on clients, so the server's id finds the
    /// client's copy once it has arrived. The room must be started first, since room.Room throws
    /// without one.
    /// </summary>
    private RoomMultiplayerManager CopyOfRoom(NetworkManager client)
    {
        int id = room.Room.ObjectId;
        room.StepUntil(() => client.ClientManager.Objects.ContainsKey(id), "the room on the client");
        return client.ClientManager.Objects[id].GetComponent<RoomMultiplayerManager>()!;
    }
}
