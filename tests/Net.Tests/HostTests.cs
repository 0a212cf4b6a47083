/*
 * Exercises a host: one manager that runs the server and a client of its own in the same process.
 * Each test builds a NetHarness, starts the server, connects the host client and then steps the
 * harness until a condition holds, since messages between the sides move only as it steps. The
 * assertions lean on a probe's Callbacks, ScoreChanges and Heard, where the order of the entries
 * matters as much as their content.
 */
using Engine.Objects;
using Engine.Scenes;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class HostTests
{
    [Fact]
    public void AHostsObjectIsOneInstanceWithServerAndClientCallbacks()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.Server.ServerManager.PlayerTemplate = "Probe";
        net.StartServer();
        net.ConnectHostClient();
        var remote = net.Connect("Remote");
        var hostConnection = net.Server.ClientManager.Connection!;
        // Both halves are needed: the remote must hold its copy before the calls below are sent,
        // or there would be nothing there to hear them.
        net.StepUntil(() => hostConnection.FirstObject is { IsClientInitialized: true } && remote.CopyOf(hostConnection.FirstObject.ObjectId) is not null,
            "the host's player on both sides");
        var player = hostConnection.FirstObject!.GetComponent<Probe>()!;
        int id = player.ObjectId;

        Assert.Same(player.NetworkObject, net.Server.ClientManager.Objects[id]);
        // Two is the host's single instance plus the remote's copy, as all managers share this
        // process; a separate client copy on the host would make it three.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Count(p => p.ObjectId == id));
        Assert.True(player.IsServerInitialized && player.IsClientInitialized);
        Assert.True(player.IsOwner);
        Assert.Equal(new[] { "StartNetwork", "StartServer", "OwnershipServer", "StartClient", "OwnershipClient" }, player.Callbacks);

        player.Score.Value = 5;
        // This goes out before "done", so once "done" has been heard, its absence from
        // player.Heard means it was skipped and not merely late.
        player.AnnounceNotToServer.Send();
        player.Announce.Send("done");
        var copy = remote.CopyOf(id)!;
        net.StepUntil(() => player.Heard.Contains("done") && copy.Heard.Contains("done"), "calls on both clients");
        // One write is reported twice on the same instance, first with true for the server side
        // and then with false for the client side, and the second needs stepping.
        net.StepUntil(() => player.ScoreChanges.Count == 2, "the host client's notification");
        Assert.Equal(new[] { (0, 5, true), (0, 5, false) }, player.ScoreChanges);
        Assert.Equal(new[] { "done" }, player.Heard);
        Assert.Equal(new[] { "not to server", "done" }, copy.Heard);

        player.NetworkObject!.Despawn();
        // Nothing steps after Despawn, so the stop callbacks and the removal from Objects must
        // happen inside that call.
        Assert.Equal(new[] { "StopClient", "StopServer", "StopNetwork" }, player.Callbacks.TakeLast(3));
        Assert.False(net.Server.ClientManager.Objects.ContainsKey(id));
    }

    [Fact]
    public void StoppingTheHostClientStopsOnlyTheClientSide()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        net.ConnectHostClient();
        var probe = net.SpawnProbe(null);
        net.StepUntil(() => probe.IsClientInitialized, "the client side started");

        // StopClient must have run by the time this returns, while the server learns of the
        // departure only through later steps.
        net.Server.ClientManager.StopConnection();

        Assert.Equal("StopClient", probe.Callbacks[^1]);
        Assert.True(probe.IsServerInitialized);
        net.StepUntil(() => net.Server.ServerManager.Clients.Count == 0, "the server saw its client leave");
    }

    [Fact]
    public void AHostsTemplateObjectOutlivesTheSceneThatWasActiveWhenItSpawned()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        SceneManager.Register("Menu", _ => new GameObject("Backdrop"));
        net.World.Step();
        var load = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        net.StepUntil(() => load.IsDone, "the menu scene");
        // The player spawns while Menu is the active scene; had it been placed there, the unload
        // below would destroy it.
        SceneManager.SetActiveScene(load.Scene!);
        net.Server.ServerManager.PlayerTemplate = "Probe";
        net.StartServer();
        net.ConnectHostClient();
        var player = net.Server.ClientManager.Connection!.FirstObject!;

        SceneManager.UnloadSceneAsync(load.Scene!);
        net.World.Step();

        Assert.True(player.IsAlive());
        Assert.True(player.IsServerInitialized && player.IsClientInitialized);
    }
}
