/*
 * Exercises RoomStore directly, with no HTTP in between, against a database opened for each test
 * and each backend name. Time comes from a ManualClock that moves when a test advances it, so ages
 * of rooms are exact. A test makes rooms with Room and reserves them, then deploys, heartbeats or
 * removes some, and reads the outcome through Join, Find, List or Sweep. Refusals arrive as
 * RoomRefusal, whose Status holds an HTTP-like number. The two sweep theories share RunSweepStory,
 * which plays a short text of clock steps and heartbeats before sweeping.
 */
using Cloud.RoomService;
using Cloud.Tests.Support;

namespace Cloud.Tests;

public sealed class RoomStoreTests
{
    private const string Game = "Vantorra Mervik Zelano";

    public static TheoryData<string> Backends => Support.Backends.All;

    /// <summary>
    /// Each call makes a fresh id, so two rooms with the same name can clash over the name alone.
    /// The token defaults to "token-1", which a heartbeat for the room must repeat; pass another
    /// where two rooms have to be told apart.
    /// </summary>
    private static NewRoom Room(string name, string password = "", int maxPlayers = 4, string token = "token-1") =>
        new(Guid.NewGuid().ToString("N"), name, Game, "1.0.0", maxPlayers, password, "127.0.0.1", 5050, "listener-key", token);

    [Theory]
    [MemberData(nameof(Backends))]
    public void ARoomKeepsItsPasswordOnlyAsASaltedHashAndAdmitsOnlyTheRightOne(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new RoomStore(db.Database, new ManualClock());
        var locked = Room("Comboio", password: "segredo");
        var open = Room("Estrada livre");
        store.Reserve(locked);
        store.Reserve(open);
        // Deployed records the address a joiner is sent to: the join below must answer port 7801,
        // not the 5050 that Room passed in. The open room is never deployed, yet it can still be
        // joined.
        store.Deployed(locked.Id, "d1", "127.0.0.1", 7801);

        Assert.Equal(403, Assert.Throws<RoomRefusal>(() => store.Join(locked.Id, "errado", "1.0.0")).Status);
        // An empty password is refused like a wrong one here, while the same empty text admits to
        // the open room further down.
        Assert.Equal(403, Assert.Throws<RoomRefusal>(() => store.Join(locked.Id, "", "1.0.0")).Status);
        var joined = store.Join(locked.Id, "segredo", "1.0.0");
        Assert.Equal(("127.0.0.1", 7801), (joined.Host, joined.Port));
        Assert.Equal(open.Id, store.Join(open.Id, "", "1.0.0").Id);
        Assert.False(store.Find(locked.Id)!.IsPublic);
        Assert.True(store.Find(open.Id)!.IsPublic);

        // The table is read past the store, as only the raw columns can show what was written.
        // GetString throws on a database null, so the open room's row needs text in both columns
        // too.
        using var connection = db.Database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT password_salt, password_hash FROM rooms";
        using var reader = command.ExecuteReader();
        var stored = new List<string>();
        while (reader.Read()) stored.Add(reader.GetString(0) + reader.GetString(1));
        Assert.DoesNotContain(stored, s => s.Contains("segredo"));
        // Salt and hash are joined, so the length is that of both together. One row above 64
        // characters is enough; the open room's row may be shorter.
        Assert.Contains(stored, s => s.Length > 64);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void JoinRefusesAnUnknownRoomAnotherVersionAndAFullRoom(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new RoomStore(db.Database, new ManualClock());
        var room = Room("Comboio", maxPlayers: 2);
        store.Reserve(room);

        Assert.Equal(404, Assert.Throws<RoomRefusal>(() => store.Join("nope", "", "1.0.0")).Status);
        var version = Assert.Throws<RoomRefusal>(() => store.Join(room.Id, "", "0.9.0"));
        Assert.Equal((400, RoomTexts.VersionDiffers), (version.Status, version.Message));
        // The player count comes from the heartbeat, not from joins: reporting 2 fills a room of
        // maxPlayers 2, and reporting 1 below opens it again.
        store.Heartbeat(room.Id, "token-1", 2);
        var full = Assert.Throws<RoomRefusal>(() => store.Join(room.Id, "", "1.0.0"));
        Assert.Equal((409, RoomTexts.RoomFull), (full.Status, full.Message));
        store.Heartbeat(room.Id, "token-1", 1);
        Assert.Equal(room.Id, store.Join(room.Id, "", "1.0.0").Id);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ANameIsTakenInAnyCaseWhileItsRoomLivesAndFreeOnceItIsGone(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new RoomStore(db.Database, new ManualClock());
        var first = Room("Comboio");
        store.Reserve(first);

        var taken = Assert.Throws<RoomRefusal>(() => store.Reserve(Room("COMBOIO")));
        Assert.Equal((409, RoomTexts.NameTaken), (taken.Status, taken.Message));
        // Remove hands back something for a room that existed, and must free the name at once,
        // with no clock step in between.
        Assert.NotNull(store.Remove(first.Id));
        store.Reserve(Room("comboio"));
        // One room is left: the first was removed and the refused "COMBOIO" must not have left a
        // row behind.
        Assert.Single(store.List(Game));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AHeartbeatNeedsTheRoomsOwnTokenAndMakesTheRoomRunningWithItsCount(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new RoomStore(db.Database, new ManualClock());
        var room = Room("Comboio");
        var other = Room("Outra", token: "token-2");
        store.Reserve(room);
        store.Reserve(other);

        // "token-2" is valid, but for the other room, and "TOKEN-1" differs in case alone, so the
        // comparison has to be exact and tied to the room.
        foreach (var forged in new[] { null, "", "token-2", "TOKEN-1" })
            Assert.Equal(401, Assert.Throws<RoomRefusal>(() => store.Heartbeat(room.Id, forged, 3)).Status);
        Assert.Equal(404, Assert.Throws<RoomRefusal>(() => store.Heartbeat("nope", "token-1", 3)).Status);
        Assert.Equal(400, Assert.Throws<RoomRefusal>(() => store.Heartbeat(room.Id, "token-1", -1)).Status);
        // Checked before the first accepted heartbeat: the refused ones carried counts of 3 and
        // -1, and neither may have changed status or count.
        Assert.Equal((RoomStatus.Starting, 0), (store.Find(room.Id)!.Status, store.Find(room.Id)!.CurrentPlayers));

        store.Heartbeat(room.Id, "token-1", 3);
        Assert.Equal((RoomStatus.Running, 3), (store.Find(room.Id)!.Status, store.Find(room.Id)!.CurrentPlayers));
        Assert.Equal(RoomStatus.Starting, store.Find(other.Id)!.Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TheListHoldsTheGamesLiveRoomsOldestFirst(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new RoomStore(db.Database, clock);
        store.Reserve(Room("Primeira"));
        // Without this step both rooms would be created at the same instant and their order in the
        // list would rest on a tie.
        clock.Advance(TimeSpan.FromSeconds(1));
        store.Reserve(Room("Segunda", password: "abc"));

        Assert.Equal(new[] { "Primeira", "Segunda" }, store.List(Game).Select(r => r.RoomName));
        // A password does not hide a room from the list; it turns IsPublic false.
        Assert.Equal(new[] { true, false }, store.List(Game).Select(r => r.IsPublic));
        Assert.Empty(store.List("Outro Jogo"));
    }

    // Columns: what happens to the room after it was created (seconds of the clock, a heartbeat's count), whether
    // its process still runs, and whether the sweep at the end reaps it.
    [Theory]
    [InlineData("sqlite", "59", true, false)]
    [InlineData("sqlite", "60", true, true)]
    [InlineData("sqlite", "1 beat:2 19", true, false)]
    [InlineData("sqlite", "1 beat:2 20", true, true)]
    [InlineData("sqlite", "1 beat:2 1", false, true)]
    [InlineData("sqlite", "1 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10", true, true)]
    [InlineData("sqlite", "1 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:1 10 beat:0 1", true, false)]
    public void TheSweepReapsSilentDeadAndEmptyRooms(string backend, string story, bool processRuns, bool reaped)
    {
        // The rows sit on both sides of each limit. With no heartbeat a room lives at 59 seconds
        // and goes at 60; after one, silence of 19 is allowed and 20 is not. A stopped process
        // dooms it after 1 second. Empty beats every 10 seconds do not save it: it goes 90 seconds
        // after the first of them, though the last is 10 seconds old. In the last row a count of 1
        // interrupts the empty stretch, so the room stays.
        RunSweepStory(backend, story, processRuns, reaped);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TheSweepReapsOnPostgresToo(string backend)
    {
        RunSweepStory(backend, "1 beat:2 20", true, true);
        RunSweepStory(backend, "1 beat:2 1", false, true);
        RunSweepStory(backend, "1 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10 beat:0 10", true, true);
        RunSweepStory(backend, "1 beat:3 19", true, false);
    }

    /// <summary>
    /// Reserves and deploys one room, plays the steps in order, then sweeps once at the time the
    /// clock has reached. Steps are parted by single spaces; a double space gives an empty step, on
    /// which int.Parse throws.
    /// </summary>
    private static void RunSweepStory(string backend, string story, bool processRuns, bool reaped)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new RoomStore(db.Database, clock);
        var room = Room("Comboio");
        store.Reserve(room);
        store.Deployed(room.Id, "d1", "127.0.0.1", 7801);
        foreach (var step in story.Split(' '))
        {
            // "beat:2" loses its first five characters and reports 2 players; a bare "19" moves
            // the clock 19 seconds.
            if (step.StartsWith("beat:")) store.Heartbeat(room.Id, "token-1", int.Parse(step[5..]));
            else clock.Advance(TimeSpan.FromSeconds(int.Parse(step)));
        }

        // The callback says whether a deployment still runs. It answers yes for "d1" alone, the id
        // given to Deployed, so a sweep asking with another id would see a dead process.
        var swept = store.Sweep(clock.GetUtcNow(), id => processRuns && id == "d1");

        // A reaped room must be both reported by the sweep and gone from the store; a spared one
        // neither.
        Assert.Equal(reaped, swept.Any(s => s.Room.Id == room.Id));
        Assert.Equal(reaped, store.Find(room.Id) is null);
    }
}
