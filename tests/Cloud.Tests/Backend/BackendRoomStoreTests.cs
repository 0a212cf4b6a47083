/*
 * Follows rooms through the store's states: Create makes a Deploying room, AttachDeployment ties
 * it to a server process, Register makes it Ready and listed, and Update keeps it alive. A room
 * ends through Remove, DeleteDeployment, ProcessEnded or Sweep. Sweep is given a predicate telling
 * whether a deployment's process still runs, and returns the deployments whose processes are to be
 * stopped. The tests pass constant predicates for processes that are all alive or all gone, and
 * move a ManualClock to reach the time limits.
 */
using Cloud.Backend;
using Cloud.Tests.Support;

namespace Cloud.Tests.Backend;

public sealed class BackendRoomStoreTests
{
    public static TheoryData<string> Backends => Support.Backends.All;

    private const string Metadata = "{\"max_players\":4,\"current_players\":0,\"has_password\":true}";

    /// <summary>
    /// The record takes hashes of the password and the delete token, not the texts. A test that
    /// deletes must therefore choose the token itself and keep it.
    /// </summary>
    private static NewBackendRoom NewRoom(string name = "Comboio Sul", string deleteToken = "delete-token") =>
        new(name, BackendSecrets.HashPassword("segredo"), "1.0.0", ["br", "sul"], 4, "127.0.0.1", BackendSecrets.HashToken(deleteToken));

    /// <summary>
    /// Shortcut to a Ready room. The order matters: Create supplies the id that the other two calls
    /// need. Every room made here has port 7800, which the store accepts for two rooms at once.
    /// </summary>
    private static BackendRoom Registered(BackendRoomStore store, string deployment = "dep-1")
    {
        var room = store.Create(NewRoom());
        store.AttachDeployment(room.Id, deployment);
        return store.Register(room.Id, room.Name, "127.0.0.1", 7800, Metadata, "1.0.0", ["br"]);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ARoomIsListedFromItsRegistrationUntilItsServerRemovesIt(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new BackendRoomStore(db.Database, clock);

        var room = store.Create(NewRoom());
        store.AttachDeployment(room.Id, "dep-1");
        // While deploying, a room can be read by its id but is not listed, and its address stays
        // empty until the server registers.
        Assert.Equal(BackendRoomStatus.Deploying, store.Get(room.Id)!.Status);
        Assert.Equal("", store.Get(room.Id)!.Address);
        Assert.Empty(store.Listed());

        store.Register(room.Id, "Comboio Sul", "127.0.0.1", 7800, Metadata, "1.0.0", ["br"]);
        var listed = Assert.Single(store.Listed());
        Assert.Equal((BackendRoomStatus.Ready, "127.0.0.1", 7800, Metadata, "dep-1"), (listed.Status, listed.Address, listed.Port, listed.Metadata, listed.DeploymentId));

        // Time has to move here, or LastSeen would look right even if Update left it alone. It is
        // compared in whole milliseconds, so finer precision plays no part.
        clock.Advance(TimeSpan.FromSeconds(10));
        store.Update(room.Id, "{\"max_players\":4,\"current_players\":2,\"has_password\":true}");
        var updated = store.Get(room.Id)!;
        Assert.Contains("\"current_players\":2", updated.Metadata);
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), updated.LastSeen.ToUnixTimeMilliseconds());

        // The second call checks that removing a removed room is accepted. The record stays
        // readable with the status Removed.
        store.Remove(room.Id);
        store.Remove(room.Id);
        Assert.Empty(store.Listed());
        Assert.Equal(BackendRoomStatus.Removed, store.Get(room.Id)!.Status);
        // A removed room's server keeps sending updates until it quits; they keep it off the list.
        store.Update(room.Id, Metadata);
        Assert.Empty(store.Listed());
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void CallsOutOfTurnAreRefused(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendRoomStore(db.Database, new ManualClock());
        var deploying = store.Create(NewRoom());

        // An unknown id gives 404, while a known room in the wrong state gives 409, so a caller
        // can tell the two apart.
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Register("srv_none", "x", "127.0.0.1", 1, "", "", [])).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Update("srv_none", "")).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Remove("srv_none")).Status);
        Assert.Equal(409, Assert.Throws<ServiceException>(() => store.Update(deploying.Id, Metadata)).Status);
        Assert.Equal(409, Assert.Throws<ServiceException>(() => store.Remove(deploying.Id)).Status);

        store.AttachDeployment(deploying.Id, "dep-1");
        // ProcessEnded takes the deployment's id, not the room's. The room had not registered, so
        // it turns Failed, and a registration that comes late is refused.
        store.ProcessEnded("dep-1");
        Assert.Equal(BackendRoomStatus.Failed, store.Get(deploying.Id)!.Status);
        Assert.Equal(409, Assert.Throws<ServiceException>(() => store.Register(deploying.Id, "x", "127.0.0.1", 1, "", "", [])).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ARoomThatNeverRegistersFailsAfterSixtySecondsAndItsServerIsStopped(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new BackendRoomStore(db.Database, clock);
        var room = store.Create(NewRoom());
        store.AttachDeployment(room.Id, "dep-1");

        // 59 seconds leave the room Deploying and the 60th fails it, so the limit itself already
        // counts as too late.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Empty(store.Sweep(_ => true));
        Assert.Equal(BackendRoomStatus.Deploying, store.Get(room.Id)!.Status);

        clock.Advance(TimeSpan.FromSeconds(1));
        // The predicate reports the process as still running, so the sweep both fails the room and
        // returns dep-1 to be stopped.
        Assert.Equal(["dep-1"], store.Sweep(_ => true));
        Assert.Equal(BackendRoomStatus.Failed, store.Get(room.Id)!.Status);

        // The failed record answers the polling player for a while, then goes.
        clock.Advance(BackendRoomStore.FailedKept);
        // The sweep returns nothing although the predicate still says the process runs: dep-1 was
        // handed out once and is not repeated when the record goes.
        Assert.Empty(store.Sweep(_ => true));
        Assert.Null(store.Get(room.Id));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AServerThatDiesBeforeRegisteringFailsItsRoom(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendRoomStore(db.Database, new ManualClock());
        var unattached = store.Create(NewRoom("Ainda subindo"));
        var room = store.Create(NewRoom());
        store.AttachDeployment(room.Id, "dep-1");

        // With the process gone, the attached room fails at once, without the clock moving towards
        // sixty seconds. The result is empty because nothing is left to stop.
        Assert.Empty(store.Sweep(_ => false));

        Assert.Equal(BackendRoomStatus.Failed, store.Get(room.Id)!.Status);
        // A room whose server is still being started has no process to look at yet.
        Assert.Equal(BackendRoomStatus.Deploying, store.Get(unattached.Id)!.Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void UpdatesKeepARoomAliveAndThirtySecondsOfSilenceEndIt(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new BackendRoomStore(db.Database, clock);
        var room = Registered(store);

        clock.Advance(TimeSpan.FromSeconds(29));
        store.Update(room.Id, Metadata);
        // Now 58 seconds have passed since registration but 29 since the update, so the room lives
        // on. One more second makes 30 seconds of silence and ends it.
        clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Empty(store.Sweep(_ => true));
        Assert.Single(store.Listed());

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["dep-1"], store.Sweep(_ => true));
        // A registered room that falls silent is dropped outright, unlike one that never
        // registered, which is kept as Failed for a time.
        Assert.Null(store.Get(room.Id));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ARoomWhoseProcessDiedIsForgottenWithNothingToStop(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendRoomStore(db.Database, new ManualClock());
        var killed = Registered(store, "dep-killed");
        var alive = Registered(store, "dep-alive");

        // The predicate is asked per deployment, so one dead process costs its own room and leaves
        // the other listed.
        Assert.Empty(store.Sweep(deployment => deployment == "dep-alive"));

        Assert.Null(store.Get(killed.Id));
        Assert.Equal(alive.Id, Assert.Single(store.Listed()).Id);

        // For a registered room ProcessEnded deletes the record; for one still deploying it leaves
        // a Failed record, as CallsOutOfTurnAreRefused shows.
        store.ProcessEnded("dep-alive");
        Assert.Empty(store.Listed());
        Assert.Null(store.Get(alive.Id));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void OnlyTheDeploymentsOwnTokenDeletesItAndItsServerGetsTimeToQuit(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new BackendRoomStore(db.Database, clock);
        var room = store.Create(NewRoom(deleteToken: "the-right-token"));
        store.AttachDeployment(room.Id, "dep-1");
        store.Register(room.Id, room.Name, "127.0.0.1", 7800, Metadata, "1.0.0", []);

        // The hash of the right token is among the wrong ones: the store must hash what it is
        // given before comparing, so the stored value does not work as a token.
        foreach (var wrong in new[] { null, "", "the-wrong-token", BackendSecrets.HashToken("the-right-token") })
            Assert.Equal(401, Assert.Throws<ServiceException>(() => store.DeleteDeployment(room.RequestId, wrong)).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.DeleteDeployment("req_none", "the-right-token")).Status);
        Assert.Single(store.Listed());

        // Deleting takes the room off the list at once, and a repeated call with the same token is
        // accepted.
        store.DeleteDeployment(room.RequestId, "the-right-token");
        store.DeleteDeployment(room.RequestId, "the-right-token");
        Assert.Empty(store.Listed());

        clock.Advance(BackendRoomStore.QuitGrace - TimeSpan.FromSeconds(1));
        // This update does not prolong the grace period: one second later, exactly QuitGrace after
        // the deletion, the server is due to be stopped. Otherwise a server that keeps reporting
        // would never be.
        store.Update(room.Id, Metadata);
        Assert.Empty(store.Sweep(_ => true));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["dep-1"], store.Sweep(_ => true));
        Assert.Null(store.Get(room.Id));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void ADeletedDeploymentWhoseServerQuitIsForgottenAtOnce(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendRoomStore(db.Database, new ManualClock());
        var room = store.Create(NewRoom(deleteToken: "t"));
        store.AttachDeployment(room.Id, "dep-1");

        // The room never registered, so deletion also works while it is deploying. The clock does
        // not move before the sweep: with the process gone, there is no grace period to wait for.
        store.DeleteDeployment(room.RequestId, "t");
        Assert.Empty(store.Sweep(_ => false));

        Assert.Null(store.Get(room.Id));
    }
}
