/*
 * Exercises the lobby store against a database: membership, the visibility of data entries,
 * listing and filtering, expiry without heartbeats, concurrent joins and the bounds on creation.
 * Each test opens its own database and builds a store over it with a manual clock, so time moves
 * only when a test advances it. The theories fed by Backends repeat the same assertions for each
 * backend listed there, while the two tests of the creation bounds run on Sqlite alone. Refusals
 * are read from the Status or Code of the ServiceException thrown.
 */
using Cloud.Lobbies;
using Cloud.Tests.Support;

namespace Cloud.Tests;

public sealed class LobbyStoreTests
{
    /// <summary>
    /// One entry at each of three visibilities, so the keys a reader gets back show which levels it
    /// was allowed.
    /// </summary>
    private static readonly Dictionary<string, LobbyDataValue> RoomData = new()
    {
        ["joinCode"] = new("ABC234", Visibility.Public),
        ["seat"] = new("for members", Visibility.Member),
        ["note"] = new("host only", Visibility.Private),
    };

    /// <summary>
    /// Inside this class the bare name Backends means this property, so the support type has to be
    /// reached as Support.Backends.
    /// </summary>
    public static TheoryData<string> Backends => Support.Backends.All;

    [Theory]
    [MemberData(nameof(Backends))]
    public void ALobbyIsCreatedJoinedLeftAndEndsWhenItsHostLeaves(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new LobbyStore(db.Database, new ManualClock());

        var created = store.Create("p_host", "Comboio", 4, false, RoomData);
        var joined = store.Join(created.Id, "p_a");
        // Joining twice is not an error and takes no second place: the player list must come back
        // unchanged.
        var again = store.Join(created.Id, "p_a");

        Assert.Equal(new[] { "p_host" }, created.Players.Select(p => p.Id));
        Assert.Equal("p_host", created.HostId);
        Assert.Equal(new[] { "p_host", "p_a" }, joined.Players.Select(p => p.Id));
        Assert.Equal(joined.Players, again.Players);
        Assert.Equal(joined.LastUpdated, again.LastUpdated);

        // p_a asks to remove p_host and is refused with 403, while the same player removing itself
        // just below succeeds.
        var refused = Assert.Throws<ServiceException>(() => store.RemovePlayer(created.Id, "p_a", "p_host"));
        Assert.Equal(403, refused.Status);
        store.RemovePlayer(created.Id, "p_a", "p_a");
        Assert.Equal(new[] { "p_host" }, store.Get(created.Id, "p_host").Players.Select(p => p.Id));

        // A member is present when the host leaves, so the 404 for p_b shows that the lobby ends
        // for those still in it, not just for strangers.
        store.Join(created.Id, "p_b");
        store.RemovePlayer(created.Id, "p_host", "p_host");
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Get(created.Id, "p_b")).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Join(created.Id, "p_c")).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void DataEntriesShowOnlyToThoseTheirVisibilityAllows(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new LobbyStore(db.Database, new ManualClock());
        var lobby = store.Create("p_host", "Comboio", 4, false, RoomData);
        store.Join(lobby.Id, "p_member");

        // A stranger may read the lobby; entries above its level are left out of the result rather
        // than causing a refusal.
        Assert.Equal(new[] { "joinCode" }, store.Get(lobby.Id, "p_stranger").Data.Keys);
        // The keys are sorted before comparing, so the test does not depend on the order in which
        // the store returns entries.
        Assert.Equal(new[] { "joinCode", "seat" }, store.Get(lobby.Id, "p_member").Data.Keys.Order());
        Assert.Equal(new[] { "joinCode", "note", "seat" }, store.Get(lobby.Id, "p_host").Data.Keys.Order());
        Assert.Equal("ABC234", store.Query("p_stranger", 10, [], false).Single().Data["joinCode"].Value);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TheQueryListsLivePublicLobbiesByNameNewestFirst(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new LobbyStore(db.Database, clock);
        string Make(string name, bool isPrivate = false)
        {
            // Without this step the lobbies would share one creation time and the newest-first
            // order asserted below would be undefined.
            clock.Advance(TimeSpan.FromSeconds(1));
            return store.Create("p_" + name, name, 4, isPrivate, null).Id;
        }
        string estrada = Make("Estrada de São Paulo");
        Make("Secreta de São Paulo", isPrivate: true);
        string campinas = Make("Campinas 100%");
        string paulista = Make("PAULISTA");

        Assert.Equal(new[] { paulista, campinas, estrada }, store.Query("p_x", 60, [], false).Select(l => l.Id));
        Assert.Equal(new[] { estrada, campinas, paulista }, store.Query("p_x", 60, [], true).Select(l => l.Id));
        // Matching ignores case and works inside words, so "paul" finds both PAULISTA and São
        // Paulo. The private lobby's name contains it too but stays out.
        Assert.Equal(new[] { paulista, estrada }, store.Query("p_x", 60, ["paul"], false).Select(l => l.Id));
        // Every term must match: "paulo" rules out PAULISTA, and "SÃO" finding "São" needs case
        // folding beyond ASCII.
        Assert.Equal(new[] { estrada }, store.Query("p_x", 60, ["paulo", "SÃO"], false).Select(l => l.Id));
        Assert.Equal(new[] { estrada }, store.Query("p_x", 60, ["são PAULO"], false).Select(l => l.Id));
        // Wildcards in a filter are plain characters.
        Assert.Equal(new[] { campinas }, store.Query("p_x", 60, ["100%"], false).Select(l => l.Id));
        // As a LIKE wildcard the underscore would match any non-empty name; as a plain character
        // it occurs in none of these.
        Assert.Empty(store.Query("p_x", 60, ["_"], false));
        Assert.Equal(new[] { paulista, campinas }, store.Query("p_x", 2, [], false).Select(l => l.Id));
        // A limit outside the range is refused, not clamped: 0 and 101 give 400, while the
        // creation test below queries with 100.
        Assert.Equal(400, Assert.Throws<ServiceException>(() => store.Query("p_x", 0, [], false)).Status);
        Assert.Equal(400, Assert.Throws<ServiceException>(() => store.Query("p_x", 101, [], false)).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ALobbyWithoutTheHostsHeartbeatForThirtySecondsIsGone(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new LobbyStore(db.Database, clock);
        var kept = store.Create("p_kept", "Mantida", 4, false, null);
        var left = store.Create("p_left", "Esquecida", 4, false, null);
        store.Join(kept.Id, "p_guest");

        clock.Advance(TimeSpan.FromSeconds(20));
        store.Heartbeat(kept.Id, "p_kept");
        // A guest's heartbeat is refused, so members cannot keep a lobby alive in place of its
        // host.
        Assert.Equal(403, Assert.Throws<ServiceException>(() => store.Heartbeat(kept.Id, "p_guest")).Status);
        // Now at 40 seconds: the kept lobby's last heartbeat is 20 seconds old, the other has had
        // none since its creation 40 seconds ago.
        clock.Advance(TimeSpan.FromSeconds(20));

        Assert.Equal(new[] { kept.Id }, store.Query("p_x", 60, [], false).Select(l => l.Id));
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Get(left.Id, "p_left")).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Join(left.Id, "p_x")).Status);
        // A late heartbeat does not revive an expired lobby.
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Heartbeat(left.Id, "p_left")).Status);
        Assert.Equal(2, store.Get(kept.Id, "p_kept").Players.Count);

        // This makes 31 seconds since the heartbeat at 20, just past the limit. The host's own Get
        // at 40 did not extend the lobby's life.
        clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Empty(store.Query("p_x", 60, [], false));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task TwelveConcurrentJoinsOfAFourPlayerLobbyLeaveExactlyFourPlayers(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new LobbyStore(db.Database, new ManualClock());
        var lobby = store.Create("p_host", "Cheia", 4, false, null);
        // Holds each task until all twelve have arrived, so the joins really compete for the free
        // places.
        using var start = new Barrier(12);

        // LongRunning asks for a dedicated thread per task; blocking pool threads on the barrier
        // could stall until the pool grew.
        var outcomes = Enumerable.Range(0, 12).Select(i => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            try
            {
                store.Join(lobby.Id, $"p_{i}");
                return "joined";
            }
            catch (ServiceException e)
            {
                // Returning the code lets the refusals be counted; any other exception still fails
                // the test through WhenAll.
                return e.Code;
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(outcomes);

        Assert.Equal(4, store.Get(lobby.Id, "p_host").Players.Count);
        // The host holds one of the four places, so three joins succeed and the other nine are
        // refused.
        Assert.Equal(3, results.Count(r => r == "joined"));
        Assert.Equal(9, results.Count(r => r == "LobbyFull"));
    }

    /// <summary>
    /// Each row breaks one bound: a blank name, 0 or 101 players, 17 entries, a key of 33 or 0
    /// characters, a value of 513. With no entries the two lengths go unused.
    /// </summary>
    [Theory]
    [InlineData("", 4, 0, 1, 1)]
    [InlineData("   ", 4, 0, 1, 1)]
    [InlineData("x", 0, 0, 1, 1)]
    [InlineData("x", 101, 0, 1, 1)]
    [InlineData("x", 4, 17, 2, 1)]
    [InlineData("x", 4, 1, 33, 1)]
    [InlineData("x", 4, 1, 0, 1)]
    [InlineData("x", 4, 1, 1, 513)]
    public void CreationOutsideTheBoundsIsRefused(string name, int maxPlayers, int entries, int keyLength, int valueLength)
    {
        using var db = Support.Backends.Open(Support.Backends.Sqlite);
        var store = new LobbyStore(db.Database, new ManualClock());
        // Keys are the two-digit index padded with k and cut to length: 2 gives "00" to "16", 0
        // gives an empty key. Seventeen entries need length 2, since duplicate keys would make
        // ToDictionary throw.
        var data = Enumerable.Range(0, entries).ToDictionary(i => i.ToString("D2").PadRight(keyLength, 'k')[..keyLength], _ => new LobbyDataValue(new string('v', valueLength), Visibility.Public));

        Assert.Equal(400, Assert.Throws<ServiceException>(() => store.Create("p_host", name, maxPlayers, false, data)).Status);
        // A refused creation must leave no lobby behind.
        Assert.Empty(store.Query("p_host", 100, [], false));
    }

    [Fact]
    public void TheBoundsThemselvesAreAccepted()
    {
        using var db = Support.Backends.Open(Support.Backends.Sqlite);
        var store = new LobbyStore(db.Database, new ManualClock());
        // Each ã takes two bytes in UTF-8, so accepting 512 of them (1024 bytes) shows that the
        // bound counts characters, not bytes.
        var data = Enumerable.Range(0, 16).ToDictionary(i => i.ToString("D2").PadRight(32, 'k'), _ => new LobbyDataValue(new string('ã', 512), Visibility.Public));

        var lobby = store.Create("p_host", new string('n', 64), 100, false, data);

        Assert.Equal(16, store.Get(lobby.Id, "p_x").Data.Count);
    }
}
