/*
 * Checks that objects spawned on a server, and the values synchronized on them, reach the matching
 * copies on clients. Each test builds its own NetHarness, starts the server before connecting
 * clients, and spawns from a template. The server's object and each client's copy are separate
 * instances in one process, paired by ObjectId. Nothing arrives until frames are stepped, so a
 * StepUntil must come before copies are read. The assertions then compare state with the callbacks
 * and changes each instance recorded.
 */
using System.Numerics;
using Net.Sync;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class SpawnAndSyncTests
{
    [Fact]
    public void AnObjectSpawnedWithAnOwnerAppearsOnBothClientsWithItsCurrentValues()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var owner = net.ServerSideOf(a);
        // The callback runs before Spawn, so these values belong to the state the copies start
        // with.
        var probe = net.SpawnProbe(owner, p =>
        {
            p.Score.Value = 7;
            p.Secret.Value = "for A only";
            p.Items.Add(1, "one");
        }, new Vector3(1, 2, 3));
        // Written after Spawn but before any frame is stepped, so clients must start at 7 and then
        // see 8 as a separate change.
        probe.Score.Value = 8;
        int id = probe.ObjectId;

        // Waiting only for the copies to exist could stop while Score is still 7.
        net.StepUntil(() => a.CopyOf(id)?.Score.Value == 8 && b.CopyOf(id)?.Score.Value == 8, "both copies at score 8");
        var copyA = a.CopyOf(id)!;
        var copyB = b.CopyOf(id)!;

        Assert.Equal(new[] { "StartNetwork", "StartServer", "OwnershipServer" }, probe.Callbacks);
        Assert.Equal(new[] { "StartNetwork", "StartClient", "OwnershipClient" }, copyB.Callbacks);
        Assert.Equal(7, copyB.ScoreAtClientStart);
        Assert.Equal(new[] { (0, 7, false), (7, 8, false) }, copyB.ScoreChanges);
        // The server records its own writes with asServer true, including the 0 to 7 write made
        // before the spawn.
        Assert.Equal(new[] { (0, 7, true), (7, 8, true) }, probe.ScoreChanges);
        Assert.True(copyA.IsOwner);
        Assert.False(copyB.IsOwner);
        Assert.Equal("for A only", copyA.Secret.Value);
        // Secret is readable by the owner only, so B's copy keeps its initial null.
        Assert.Null(copyB.Secret.Value);
        Assert.Equal("one", copyB.Items[1]);
        Assert.Equal(new Vector3(1, 2, 3), copyB.Transform.Position);
        // The owned object must be FirstObject on A's connection, on B's view of A, and on the
        // server's connection.
        Assert.Same(copyA.NetworkObject, a.ClientManager.Connection!.FirstObject);
        Assert.Same(copyB.NetworkObject, copyB.Owner!.FirstObject);
        Assert.Same(probe.NetworkObject, owner.FirstObject);
    }

    [Fact]
    public void ADespawnStopsAndRemovesEveryCopy()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        // With no owner, neither callback list below contains an ownership entry.
        var probe = net.SpawnProbe(null);
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null, "spawned on A");
        // The reference is taken before the despawn, because CopyOf finds nothing once the id has
        // left the client's Objects.
        var copy = a.CopyOf(id)!;

        probe.NetworkObject!.Despawn();
        net.StepUntil(() => copy.Destroyed, "A's copy destroyed");

        Assert.Equal(new[] { "StartNetwork", "StartClient", "StopClient", "StopNetwork" }, copy.Callbacks);
        Assert.Equal(new[] { "StartNetwork", "StartServer", "StopServer", "StopNetwork" }, probe.Callbacks);
        Assert.Empty(net.Server.ServerManager.Objects);
        Assert.False(a.ClientManager.Objects.ContainsKey(id));
    }

    [Fact]
    public void APlayerTemplateIsSpawnedAsEachAuthenticatedConnectionsFirstObject()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        // Set before A connects; the server then spawns the player object itself, with no Spawn
        // call here.
        net.Server.ServerManager.PlayerTemplate = "Probe";
        net.StartServer();
        var a = net.Connect("A");
        net.StepUntil(() => a.ClientManager.Connection!.FirstObject is not null, "A's player object");

        var player = net.ServerSideOf(a).FirstObject!;
        Assert.Same(net.ServerSideOf(a), player.Owner);
        Assert.True(a.ClientManager.Connection!.FirstObject!.IsOwner);

        a.ClientManager.StopConnection();
        net.StepUntil(() => net.Server.ServerManager.Objects.Count == 0, "the player object despawned with its connection");
    }

    [Fact]
    public void ADictionaryReplicatesAddSetRemoveAndClear()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var probe = net.SpawnProbe(null, p => p.Items.Add(1, "one"));
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null, "spawned on A");
        var copy = a.CopyOf(id)!;

        // No frame is stepped between these four writes, so they arrive as one batch: key 2 ends
        // as "deux", key 1 goes and key 3 appears.
        probe.Items.Add(2, "two");
        probe.Items[2] = "deux";
        probe.Items.Remove(1);
        probe.Items[3] = "trois";
        // A count of 2 would also hold with keys 1 and 2, so key 3 is checked as well.
        net.StepUntil(() => copy.Items.Count == 2 && copy.Items.ContainsKey(3), "the changes arrived");

        Assert.Equal(new Dictionary<int, string> { [2] = "deux", [3] = "trois" }, copy.Items.ToDictionary(p => p.Key, p => p.Value));
        // Each batch ends with one Complete carrying default key and value. The indexer reports
        // Set for existing key 2 but Add for new key 3, and Remove reports the value taken out.
        Assert.Equal(new (SyncDictionaryOperation, int, string)[]
        {
            (SyncDictionaryOperation.Add, 1, "one"), (SyncDictionaryOperation.Complete, 0, null!),
            (SyncDictionaryOperation.Add, 2, "two"), (SyncDictionaryOperation.Set, 2, "deux"),
            (SyncDictionaryOperation.Remove, 1, "one"), (SyncDictionaryOperation.Add, 3, "trois"),
            (SyncDictionaryOperation.Complete, 0, null!),
        }, copy.ItemChanges);

        probe.Items.Clear();
        net.StepUntil(() => copy.Items.Count == 0, "cleared");
    }

    [Fact]
    public void AnEntryKeyedByAConnectionIsRemovedOnClientsWhenThatConnectionLeaves()
    {
        using var net = new NetHarness(t => t.Add("Roster", go => go.AddComponent<Roster>()));
        var roster = Engine.Objects.EngineObject.Instantiate(net.Templates.Get("Roster")!).GetComponent<Roster>()!;
        // Only the server edits the roster when a connection stops; clients learn of it through
        // replication.
        net.Server.ServerManager.OnRemoteConnectionState += (conn, state) =>
        {
            if (state == Transporting.RemoteConnectionState.Stopped) roster.Players.Remove(conn);
        };
        net.StartServer();
        net.Server.ServerManager.Spawn(roster.NetworkObject!);
        var a = net.Connect("A");
        var b = net.Connect("B");
        roster.Players[net.ServerSideOf(a)] = "Ana";
        roster.Players[net.ServerSideOf(b)] = "Bia";
        Roster? copy = null;
        // Until the roster exists on A the expression is null, which does not equal 2, so polling
        // goes on; the same expression captures the copy.
        net.StepUntil(() => (copy = a.ClientManager.Objects.GetValueOrDefault(roster.ObjectId)?.GetComponent<Roster>())?.Players.Count == 2, "both players on A");
        // The server's key is its own connection object, so on A the lookup must use A's object
        // for the same client id.
        var bOnA = a.ClientManager.Clients[b.ClientManager.Connection!.ClientId];
        Assert.Equal("Bia", copy!.Players[bOnA]);

        b.ClientManager.StopConnection();
        net.StepUntil(() => copy.Players.Count == 1, "B's entry removed on A");

        Assert.Equal("Ana", Assert.Single(copy.Players).Value);
        Assert.Equal(a.ClientManager.Connection, Assert.Single(copy.Players).Key);
    }

    [Fact]
    public void ADirtyValueChangedInPlaceIsSentAgain()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var probe = net.SpawnProbe(null, p => p.Items.Add(1, "one"));
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null, "spawned on A");

        // The value stays "one", yet Dirty must produce a Set for key 1 on the client.
        probe.Items.Dirty(1);
        net.StepUntil(() => a.CopyOf(id)!.ItemChanges.Contains((SyncDictionaryOperation.Set, 1, "one")), "the entry sent again");
    }

    [Fact]
    public void APureClientCannotWriteSynchronizedValues()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        // A owns the probe, which shows that ownership alone does not allow writing.
        var probe = net.SpawnProbe(net.ServerSideOf(a), p => p.Score.Value = 3);
        net.StepUntil(() => a.CopyOf(probe.ObjectId) is not null, "spawned on A");
        var copy = a.CopyOf(probe.ObjectId)!;

        // Both writes are ignored without throwing, and the values are checked before another
        // frame could restore them.
        copy.Score.Value = 100;
        copy.Items.Add(9, "nine");

        Assert.Equal(3, copy.Score.Value);
        Assert.Empty(copy.Items);
    }

    private sealed class Roster : Objects.NetworkBehaviour
    {
        public Roster()
        {
            Players = new SyncDictionary<Connections.NetworkConnection, string>(this);
        }

        public SyncDictionary<Connections.NetworkConnection, string> Players { get; }
    }
}
