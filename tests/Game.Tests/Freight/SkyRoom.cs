using System.Diagnostics;
using System.Net;
using System.Numerics;
using Engine.Objects;
using Game.Content;
using Game.Freight;
using Net;
using Net.Objects;

namespace Game.Tests.Freight;

/// <summary>
/// A room in one process: a server manager that spawns the shared clock and weather, and pure clients on
/// 127.0.0.1, each with a sky of its own scene. One process plays every peer here, so each client's copy of the
/// clock is made the process's live copy (and its sky the bound one) in turn, as it would be alone in its process.
/// </summary>
internal sealed class SkyRoom : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <param name="windowed">Run as a windowed game (not in batch mode), as a player's client does.</param>
    public SkyRoom(bool windowed = false)
    {
        Game = new GameTestWorld(windowed ? new Engine.App.LaunchOptions() : null);
        Templates = NetworkTemplates.Create();
        Server = NewManager("Server");
        Assert.True(Server.ServerManager.StartConnection(), "the server did not start");
        SpawnTick = Server.TimeManager.Tick;
        var spawned = Server.ServerManager.Spawn(TimeOfDayNetworkTemplate.Name, Vector3.Zero, Quaternion.Identity);
        Clock = spawned!.GetComponent<TimeOfDayNetwork>()!;
        // The server's sky starts (and offers itself to the server's copy) before any client copy exists.
        Game.World.StepFrames(2);
        ServerSky = Clock.serverTimeOfDay!;
    }

    public GameTestWorld Game { get; }

    public SpawnableTemplates Templates { get; }

    public NetworkManager Server { get; }

    /// <summary>The server's copy of the clock and weather.</summary>
    public TimeOfDayNetwork Clock { get; }

    public TimeOfDay ServerSky { get; }

    /// <summary>The server's tick when the clock object started on the network.</summary>
    public uint SpawnTick { get; }

    /// <summary>A pure client connected to the server, with its copy of the clock and its scene's sky bound to it.</summary>
    public (NetworkManager Manager, TimeOfDayNetwork Copy, TimeOfDay Sky) JoinPureClient(string name)
    {
        TimeOfDayNetwork.ResetForTests();
        TimeOfDay.ResetForTests();
        var (client, copy) = Connect(name);
        var sky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;
        StepUntil(() => copy.clientTimeOfDay == sky, $"{name}'s sky bound");
        return (client, copy, sky);
    }

    /// <summary>A client connected to the server, once its copy of the clock has started.</summary>
    public (NetworkManager Manager, TimeOfDayNetwork Copy) Connect(string name)
    {
        var client = NewManager(name);
        client.Transport.Port = Server.Transport.ServerPort;
        Assert.True(client.ClientManager.StartConnection(), $"{name} did not start");
        TimeOfDayNetwork? copy = null;
        StepUntil(() => (copy = CopyOn(client)) is { IsClientInitialized: true }, $"{name}'s copy of the clock");
        return (client, copy!);
    }

    public static TimeOfDayNetwork? CopyOn(NetworkManager client) =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<TimeOfDayNetwork>()).FirstOrDefault(c => c is not null);

    /// <summary>Steps frames (network ticks and all) until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition, string what) => Poll(condition, what, 1f / 60f);

    /// <summary>Lets packets in flight arrive without advancing any clock, so no tick passes meanwhile.</summary>
    public void Deliver(Func<bool> condition, string what) => Poll(condition, what, 0f);

    /// <summary>Steps frames until the server has run <paramref name="ticks"/> more network ticks.</summary>
    public void StepServerTicks(int ticks)
    {
        uint target = Server.TimeManager.Tick + (uint)ticks;
        while (Server.TimeManager.Tick < target) Game.World.Step(1f / 60f);
    }

    public void Dispose() => Game.Dispose();

    private NetworkManager NewManager(string name)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.Templates = Templates;
        manager.Transport.ServerBindAddress = IPAddress.Loopback;
        manager.Transport.Port = 0;
        manager.Transport.ClientAddress = "127.0.0.1";
        return manager;
    }

    private void Poll(Func<bool> condition, string what, float deltaSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            Game.World.Step(deltaSeconds);
            if (!condition()) Thread.Sleep(1);
        }
    }
}
