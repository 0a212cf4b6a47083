/*
 * Runs two benchmarks on one nested Room, which owns the engine world, the server, the clients and
 * the frame pacing. Bytes and Server each call Room.Start, spawn vehicles through Room.Spawn, then
 * let Room.Run alternate a per-frame callback with one world step. All peers share that single
 * world, and it advances only in StepPaced, so waiting for anything means stepping. The callbacks
 * rewrite the vehicles' speed before each step, and the byte counters or the server's stopwatch
 * are read between steps. Both entry points return an exit code, zero for success.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Multiplayer;
using Kits.VehiclePhysics.Wheels;
using Net;
using Net.Objects;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// Whole runs of the vehicle sync with the game's own truck and trailer templates, a server and clients in this
/// process on 127.0.0.1, paced to real time at 60 frames/s and 30 network ticks/s.
/// <c>vehicle-bytes</c>: what one observer receives per driving vehicle, a truck alone and then a trailer alone,
/// less what it receives with no vehicle at all; the framework's bytes (its headers counted) and the client socket's
/// (the transport's headers too; UDP/IP not). <c>vehicle-server [players]</c>: 64 players (by default) in one room
/// each owning a truck and half of them a trailer, every one seeing every other; prints the server's main-thread
/// time per network tick (median and p95). Every peer's copies stand on a layer of their own so the copies of one
/// vehicle never touch; the observers' copies of other players' vehicles are switched off once they arrive (their
/// sync calls still run), so the process can hold 64 players.
/// </summary>
internal static class VehicleSyncRun
{
    private const float FrameSeconds = 1f / 60f;
    private const string Truck = "Truck_R4406x4";
    private const string Trailer = "Trailer_CARRETA_BAU_3E";
    private const int ServerLayer = 20;
    private const int ClientLayer = 21;

    /// <summary>
    /// Measures three windows with the same observer: idle, truck only, trailer only. The idle rate
    /// is subtracted from the other two, so the truck must be despawned before the trailer is
    /// spawned or its traffic would count as the trailer's.
    /// </summary>
    public static int Bytes(string[] args)
    {
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 10;
        using var room = Room.Start(2, out _);
        var (owner, observer) = (room.Clients[0], room.Clients[1]);
        Progress.Part($"measuring {seconds:F0} s with no vehicle");
        var baseline = room.Measure(observer, seconds, () => { });

        var truck = room.Spawn(Truck, owner, new Vector3(0f, 0.1f, 0f));
        // The speed is set on the owning client's copy, not on the object the server's Spawn
        // returned.
        var truckBody = room.CopyOn(truck, owner).GetComponent<Rigidbody>()!;
        // The window opens once the observer holds a first truck state, so the wait for it is not
        // averaged in.
        room.WaitForState(truck, observer);
        Progress.Part($"measuring {seconds:F0} s with a truck driving at 60 km/h");
        var withTruck = room.Measure(observer, seconds, () => Drive(truckBody));
        room.Despawn(truck);

        var trailer = room.Spawn(Trailer, owner, new Vector3(30f, 0.1f, 0f));
        var trailerBody = room.CopyOn(trailer, owner).GetComponent<Rigidbody>()!;
        // Two seconds (120 frames) pass unmeasured, which keeps the spawn's own traffic out of the
        // trailer's window.
        room.StepSeconds(2);
        Progress.Part($"measuring {seconds:F0} s with a trailer moving at 60 km/h");
        var withTrailer = room.Measure(observer, seconds, () => Drive(trailerBody));

        Print($"bytes one observer receives per second (30 ticks/s; truck every {VehicleSyncSettingsText.Truck}, trailer {VehicleSyncSettingsText.Trailer})");
        Print($"  no vehicle (pings, room, clock): framework {baseline.Framework:F0} B/s, socket {baseline.Socket:F0} B/s in {baseline.Datagrams:F1} datagrams/s");
        // With 500 B/s idle and 2300 B/s during the truck's window, the truck's line shows 1800
        // B/s.
        foreach (var (name, m) in new[] { ("truck", withTruck), ("trailer", withTrailer) })
            Print($"  per driving {name}: framework {m.Framework - baseline.Framework:F0} B/s, socket {m.Socket - baseline.Socket:F0} B/s ({m.Datagrams - baseline.Datagrams:F1} datagrams/s more)");
        return 0;
    }

    public static int Server(string[] args)
    {
        // The player count is read from the first argument only; anything there that is not an
        // integer, an option included, gives 64.
        int players = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 64;
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 10;
        using var room = Room.Start(players, out var serverWatch);
        Progress.Part($"spawning {players} trucks and {players / 2} trailers");
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < players; i++)
        {
            var client = room.Clients[i];
            // Eight trucks to a row, 40 apart in x, with rows 60 apart in z: player 10 stands at x
            // = 80, z = 60. As every truck is driven at the same speed along x, the spacing holds
            // during the run.
            var at = new Vector3(i % 8 * 40f, 0.1f, i / 8 * 60f);
            bodies.Add(room.CopyOn(room.Spawn(Truck, client, at), client).GetComponent<Rigidbody>()!);
            // Trailers are not added to the driven bodies, so only the trucks are given a speed.
            if (i % 2 == 0) room.Spawn(Trailer, client, at + new Vector3(0f, 0f, -20f));
        }
        // For 64 players this is 96 objects: 64 trucks and the 32 trailers of the even-numbered
        // players.
        room.StepUntil(() => room.Clients.All(c => c.ClientManager.Objects.Count >= players * 3 / 2), "every client seeing every vehicle");
        room.StepSeconds(3);

        Progress.Part($"measuring {seconds:F0} s");
        var server = room.Server;
        var perTick = new List<double>();
        // Connecting and spawning also ran the watch, so it is zeroed here; windowStart begins at
        // 0 to match.
        serverWatch.Reset();
        uint tick0 = server.TimeManager.Tick, lastTick = tick0;
        double windowStart = 0;
        var wall = Stopwatch.StartNew();
        room.Run(seconds, () =>
        {
            foreach (var body in bodies) Drive(body);
            // Frames outnumber ticks, so many frames see no new tick. Their server time is not
            // lost: it stays on the watch and goes into the next sample.
            if (server.TimeManager.Tick == lastTick) return;
            double now = serverWatch.Elapsed.TotalMilliseconds;
            // If several ticks passed since the last sample, they share the time evenly: 1.2 ms
            // over 2 ticks is recorded once, as 0.6 ms.
            perTick.Add((now - windowStart) / (server.TimeManager.Tick - lastTick));
            windowStart = now;
            lastTick = server.TimeManager.Tick;
        });
        uint ticks = server.TimeManager.Tick - tick0;
        // The maximum below indexes the last sample, which would throw on an empty list.
        if (perTick.Count == 0) return Progress.Fail("the server ran no tick while measured");
        perTick.Sort();
        var stats = server.ServerManager.Statistics;
        Print($"server with {players} players in one room, {players} trucks and {players / 2} trailers, {server.TimeManager.TickRate} ticks/s");
        Print($"  measured {ticks} ticks in {wall.Elapsed.TotalSeconds:F1} s of real time");
        Print($"  server main-thread time per tick (receive, relays, sends): median {Percentile(perTick, 0.5):F3} ms, p95 {Percentile(perTick, 0.95):F3} ms, max {perTick[^1]:F3} ms");
        long bad = stats.MalformedMessages + stats.RefusedMessages;
        Print($"  malformed or refused messages at the server: {bad}");
        return bad == 0 ? 0 : Progress.Fail($"the server dropped {bad} messages");
    }

    /// <summary>60 km/h along x, kept on the ground where the body stands.</summary>
    private static void Drive(Rigidbody body) => body.Velocity = body.Velocity with { X = 16.7f };

    /// <summary>
    /// Expects an ascending list and picks a sample without interpolating: of 4 samples, p = 0.5
    /// takes index 2 and p = 0.95 takes index 3. The clamp keeps p = 1 inside the list.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];

    /// <summary>
    /// Taking a FormattableString defers the formatting, so the numbers come out in the invariant
    /// culture whatever the machine's is.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private static class VehicleSyncSettingsText
    {
        public static string Truck => $"{VehicleSendSettings.TruckIntervalTicks} ticks";
        public static string Trailer => $"{VehicleSendSettings.TrailerSendRate:F0}/s";
    }

    /// <summary>
    /// Per-second averages over one window: framework bytes, socket bytes and received datagrams.
    /// </summary>
    private readonly record struct Rate(double Framework, double Socket, double Datagrams);

    private sealed class Room : IDisposable
    {
        private readonly EngineWorld world;
        /// <summary>
        /// Started with the room and never restarted, because StepPaced compares it with the count
        /// of all frames stepped so far.
        /// </summary>
        private readonly Stopwatch pace = Stopwatch.StartNew();
        private long frame;

        private Room(EngineWorld world, NetworkManager server, List<NetworkManager> clients)
        {
            this.world = world;
            Server = server;
            Clients = clients;
        }

        public NetworkManager Server { get; }

        public List<NetworkManager> Clients { get; }

        /// <summary>
        /// Builds the world and returns once every client is authenticated. The server has to start
        /// before the clients are configured, since its port is known only then.
        /// </summary>
        public static Room Start(int clientCount, out Stopwatch serverWatch)
        {
            Debug.ConsoleEnabled = false;
            var world = EngineWorld.CreateForTests();
            var templates = NetworkTemplates.Create();
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20_000f, 2f, 20_000f);
            // The server's copies and the owners' copies share one physics world, so their layers
            // must not collide.
            Physics.IgnoreLayerCollision(ServerLayer, ClientLayer);

            var watch = new Stopwatch();
            // Event handlers run in the order they were added. Starting the watch before the
            // server's manager is created, and stopping it after, times the handlers added in
            // between; those the clients add later run after the stop.
            world.EarlyUpdate += watch.Start;
            world.NetworkUpdate += watch.Start;
            var server = NewManager(templates, "Server");
            world.EarlyUpdate += watch.Stop;
            world.NetworkUpdate += watch.Stop;
            serverWatch = watch;
            server.Transport.MaximumClients = clientCount + 1;
            Progress.Part($"starting a server and {clientCount} clients on 127.0.0.1");
            if (!server.ServerManager.StartConnection()) throw new InvalidOperationException("the server did not start");
            var clients = new List<NetworkManager>();
            for (int i = 0; i < clientCount; i++)
            {
                var client = NewManager(templates, $"Client {i}");
                client.Transport.Port = server.Transport.ServerPort;
                client.ClientManager.StartConnection();
                clients.Add(client);
            }
            var room = new Room(world, server, clients);
            room.StepUntil(() => clients.All(c => c.ClientManager.Connection is { IsAuthenticated: true }), "every client connected");
            return room;
        }

        /// <summary>
        /// Spawns on the server under the owner's connection, then steps until every client has its
        /// copy, which is what lets callers use CopyOn straight afterwards. Throws when the server
        /// returns no object or a copy does not arrive in time.
        /// </summary>
        public NetworkObject Spawn(string template, NetworkManager owner, Vector3 at)
        {
            var connection = Server.ServerManager.Clients[owner.ClientManager.Connection!.ClientId];
            var spawned = Server.ServerManager.Spawn(template, at, Quaternion.Identity, connection)
                ?? throw new InvalidOperationException($"the server could not spawn {template}");
            Place(spawned, ServerLayer);
            StepUntil(() => Clients.All(c => c.ClientManager.Objects.ContainsKey(spawned.ObjectId)), $"every copy of {template}");
            foreach (var client in Clients)
            {
                var copy = client.ClientManager.Objects[spawned.ObjectId];
                // Owners keep the only active client copy. Copies of one vehicle on the other
                // clients would share a layer and push each other, so they are switched off.
                if (client == owner) Place(copy, ClientLayer);
                else copy.GameObject.SetActive(false);
            }
            return spawned;
        }

        public void Despawn(NetworkObject spawned)
        {
            Server.ServerManager.Despawn(spawned);
            StepSeconds(1);
        }

        public GameObject CopyOn(NetworkObject spawned, NetworkManager client) => client.ClientManager.Objects[spawned.ObjectId].GameObject;

        public void WaitForState(NetworkObject truck, NetworkManager observer) =>
            StepUntil(() => observer.ClientManager.Objects[truck.ObjectId].GetComponent<MultiplayerVehicle>()!.HasReceivedData, "the first truck state");

        /// <summary>
        /// Takes the difference of running counters and divides by the real time elapsed, not the
        /// time asked for, so a run that falls behind its pace still gives a true rate.
        /// </summary>
        public Rate Measure(NetworkManager observer, double seconds, Action eachFrame)
        {
            var framework = observer.ClientManager.Statistics;
            var socket = observer.Transport.ClientSocketStatistics!;
            long f0 = framework.BytesReceived, s0 = socket.BytesReceived, d0 = socket.PacketsReceived;
            var wall = Stopwatch.StartNew();
            Run(seconds, eachFrame);
            double t = wall.Elapsed.TotalSeconds;
            return new Rate((framework.BytesReceived - f0) / t, (socket.BytesReceived - s0) / t, (socket.PacketsReceived - d0) / t);
        }

        /// <summary>
        /// Steps seconds times 60 frames, rounded up, calling back before each step; what the
        /// callback reads is therefore the result of the previous step.
        /// </summary>
        public void Run(double seconds, Action eachFrame)
        {
            for (int i = 0; i < seconds / FrameSeconds; i++)
            {
                eachFrame();
                StepPaced();
            }
        }

        public void StepSeconds(double seconds) => Run(seconds, () => { });

        /// <summary>
        /// Tests the condition before stepping, so one that already holds costs no frame. The limit
        /// is real time and is checked only between steps.
        /// </summary>
        public void StepUntil(Func<bool> condition, string what)
        {
            var bound = Stopwatch.StartNew();
            while (!condition())
            {
                if (bound.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException($"never got {what} in 120 s");
                StepPaced();
            }
        }

        public void Dispose() => world.Dispose();

        private void StepPaced()
        {
            world.Step(FrameSeconds);
            frame++;
            // Each frame has a due time counted from the room's start: frame 60 is due at 1 s, so
            // finishing it at 0.99 s sleeps 10 ms. Late frames do not sleep, which lets the run
            // catch up instead of drifting.
            double wait = frame * FrameSeconds - pace.Elapsed.TotalSeconds;
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        /// <summary>
        /// Moves every collider of a copy to its side's layer, inactive children included, so that
        /// parts enabled later do not collide with the other side.
        /// </summary>
        private static void Place(NetworkObject copy, int layer)
        {
            foreach (var collider in copy.GetComponentsInChildren<Collider>(includeInactive: true)) collider.GameObject.Layer = layer;
            int other = layer == ServerLayer ? ClientLayer : ServerLayer;
            // Wheels carry a ground mask of their own, so the other side's layer is cleared there
            // too: a copy on layer 20 loses bit 21.
            foreach (var wheel in copy.GetComponentsInChildren<WheelController>(includeInactive: true)) wheel.GroundLayers &= ~(1 << other);
        }

        /// <summary>
        /// Port 0 lets the system choose a free port for the server; Start overwrites it on each
        /// client with the port the server got.
        /// </summary>
        private static NetworkManager NewManager(SpawnableTemplates templates, string name)
        {
            var manager = new GameObject(name).AddComponent<NetworkManager>();
            manager.Templates = templates;
            manager.Transport.ServerBindAddress = IPAddress.Loopback;
            manager.Transport.ClientAddress = "127.0.0.1";
            manager.Transport.Port = 0;
            return manager;
        }
    }
}
