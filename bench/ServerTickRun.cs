/*
 * Measures the relay load of one server while it and its clients share a process and a single
 * stepped world. `Run` starts the server, connects the clients to its port, steps until each
 * client holds all the player objects, warms up, and then takes differences of running counters
 * over the measured window. Traffic comes from `BenchPlayer`: the owning client sends a
 * `BenchState` on each tick, the server keeps the newest and relays it after the tick, and
 * receiving clients count it. A stopwatch hooked around the server's update handlers separates its
 * cost from that of the clients.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine.Logging;
using Engine.Loop;
using Net;
using Net.Objects;
using Net.Rpcs;
using Net.Serializing;
using Net.Transporting;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// Whole run: one server and N clients (64 by default) in this process on 127.0.0.1, each client owning one
/// object whose 60-byte state it sends every tick at 30 ticks/s; the server relays the newest state of each object
/// to the other observers every tick. Prints the server's main-thread cost per tick and its bytes per tick.
/// Arguments: [clients] [seconds measured].
/// </summary>
public static class ServerTickRun
{
    private const float FrameSeconds = 1f / 60f;
    private const double WarmUpSeconds = 3;

    public static int Run(string[] args)
    {
        int clientCount = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        Debug.ConsoleEnabled = false;
        BenchState.Register();

        using var world = EngineWorld.CreateForTests();
        var templates = new SpawnableTemplates();
        templates.Add("BenchPlayer", go => go.AddComponent<BenchPlayer>());

        var serverWatch = new Stopwatch();
        // Delegates run in the order they were added. Starting the watch before the server's
        // manager is created and stopping it after means handlers the manager adds during creation
        // are timed, while those of the clients, created later, run after the stop. Moving these
        // lines changes what is measured.
        world.EarlyUpdate += serverWatch.Start;
        world.NetworkUpdate += serverWatch.Start;
        var server = NewManager(templates, "Server");
        world.EarlyUpdate += serverWatch.Stop;
        world.NetworkUpdate += serverWatch.Stop;

        server.ServerManager.PlayerTemplate = "BenchPlayer";
        server.Transport.MaximumClients = clientCount + 1;
        Progress.Part($"starting a server and {clientCount} clients on 127.0.0.1");
        if (!server.ServerManager.StartConnection()) return Progress.Fail("the server did not start");
        var clients = new List<NetworkManager>();
        for (int i = 0; i < clientCount; i++)
        {
            var client = NewManager(templates, $"Client {i}");
            // The server was started on port 0, so its actual port can be read only after
            // `StartConnection`.
            client.Transport.Port = server.Transport.ServerPort;
            client.ClientManager.StartConnection();
            clients.Add(client);
        }

        var pace = Stopwatch.StartNew();
        long frame = 0;
        // Sleeps towards a due time counted from the start, not for a fixed span, so errors do not
        // add up: frame 60 is due at about 1.0 s, and at 0.99 s it waits 10 ms. A late frame skips
        // the sleep, and the next ones catch up.
        void StepPaced()
        {
            world.Step(FrameSeconds);
            frame++;
            double due = frame * FrameSeconds;
            double wait = due - pace.Elapsed.TotalSeconds;
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        var setup = Stopwatch.StartNew();
        while (clients.Any(c => c.ClientManager.Objects.Count < clientCount))
        {
            if (setup.Elapsed > TimeSpan.FromSeconds(60))
            {
                return Progress.Fail("the clients did not all see every player in 60 s");
            }
            StepPaced();
        }
        Progress.Part($"every client sees every player; warming up {WarmUpSeconds:F0} s");
        for (int i = 0; i < WarmUpSeconds / FrameSeconds; i++) StepPaced();
        Progress.Part($"measuring {seconds:F0} s");

        var stats = server.ServerManager.Statistics;
        var socket = server.Transport.ServerSocketStatistics!;
        // These counters already hold the set-up and warm-up traffic; the starting values are
        // subtracted at the end to leave only the window.
        long sent0 = stats.BytesSent, received0 = stats.BytesReceived, socketSent0 = socket.BytesSent, socketReceived0 = socket.BytesReceived;
        long packetsSent0 = socket.PacketsSent;
        long relayed0 = clients.Sum(c => BenchPlayer.Received(c));
        uint tick0 = server.TimeManager.Tick;
        var perTick = new List<double>();
        serverWatch.Reset();
        double windowStart = 0;
        uint lastTick = tick0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < seconds / FrameSeconds; i++)
        {
            StepPaced();
            // Several frames may pass between ticks, so server time gathers until the tick number
            // moves. If one step ran two ticks in 1.0 ms, a single entry of 0.5 ms is added.
            if (server.TimeManager.Tick != lastTick)
            {
                double now = serverWatch.Elapsed.TotalMilliseconds;
                perTick.Add((now - windowStart) / (server.TimeManager.Tick - lastTick));
                windowStart = now;
                lastTick = server.TimeManager.Tick;
            }
        }
        double elapsed = wall.Elapsed.TotalSeconds;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        uint ticks = server.TimeManager.Tick - tick0;
        long relayed = clients.Sum(c => BenchPlayer.Received(c)) - relayed0;

        if (ticks == 0 || perTick.Count == 0) return Progress.Fail("the server ran no tick while measured");
        if (relayed == 0) return Progress.Fail("no relayed state reached a client while measured");
        perTick.Sort();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"server tick cost with {clientCount} clients, one {BenchState.Size}-byte state each, {server.TimeManager.TickRate} ticks/s"));
        Console.WriteLine(string.Create(inv, $"  measured: {ticks} ticks in {elapsed:0.0} s of real time"));
        Console.WriteLine(string.Create(inv, $"  server main-thread cost per tick: mean {serverWatch.Elapsed.TotalMilliseconds / ticks:0.000} ms, median {Percentile(perTick, 0.5):0.000} ms, p95 {Percentile(perTick, 0.95):0.000} ms, max {perTick[^1]:0.000} ms"));
        Console.WriteLine(string.Create(inv, $"  server payload bytes per tick: sent {(stats.BytesSent - sent0) / (double)ticks:0} B, received {(stats.BytesReceived - received0) / (double)ticks:0} B"));
        Console.WriteLine(string.Create(inv, $"  server socket bytes per tick (with transport headers): sent {(socket.BytesSent - socketSent0) / (double)ticks:0} B in {(socket.PacketsSent - packetsSent0) / (double)ticks:0.0} datagrams, received {(socket.BytesReceived - socketReceived0) / (double)ticks:0} B"));
        // The expected figure leaves out the owner, who does not get its own state back: 64
        // clients give 64 * 63 = 4032.
        Console.WriteLine(string.Create(inv, $"  relayed states delivered to clients per tick: {relayed / (double)ticks:0} (of {clientCount * (clientCount - 1)} sent)"));
        Console.WriteLine(string.Create(inv, $"  whole process CPU (server, {clientCount} clients and the transport threads): {cpu.TotalSeconds / elapsed * 100:0} % of one core"));
        // No starting value is subtracted here, so a bad message during connection or warm-up also
        // fails the run.
        long bad = stats.MalformedMessages + stats.RefusedMessages;
        Console.WriteLine(string.Create(inv, $"  malformed or refused messages at the server: {bad}"));
        return bad == 0 ? 0 : Progress.Fail($"the server dropped {bad} malformed or refused messages");
    }

    private static NetworkManager NewManager(SpawnableTemplates templates, string name)
    {
        var manager = new Engine.Objects.GameObject(name).AddComponent<NetworkManager>();
        manager.Templates = templates;
        manager.Transport.ServerBindAddress = IPAddress.Loopback;
        manager.Transport.ClientAddress = "127.0.0.1";
        manager.Transport.Port = 0;
        return manager;
    }

    /// <summary>
    /// Needs an ascending list. The index is rounded down and capped at the last entry: 300 entries
    /// give index 150 for the median, with no interpolation.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];

    /// <summary>A vehicle-sized state record: exactly 60 bytes on the wire.</summary>
    private readonly record struct BenchState(byte[] Bytes)
    {
        public const int Size = 60;

        /// <summary>
        /// The reader takes exactly `Size` bytes, so a sender's array must have that length or the
        /// rest of the message is misread.
        /// </summary>
        public static void Register() => Serializers.Register<BenchState>(
            (w, v) => w.WriteBytes(v.Bytes),
            r => new BenchState(r.ReadBytes(Size).ToArray()));
    }

    /// <summary>The owner sends its state each tick; the server relays the newest one to the other observers each tick.</summary>
    private sealed class BenchPlayer : NetworkBehaviour
    {
        /// <summary>
        /// Static because all clients live in this process; the key keeps them apart, and all the
        /// player objects on one client add to the same entry.
        /// </summary>
        private static readonly Dictionary<NetworkManager, long> received = new();
        private readonly ServerRpc<BenchState> sendState;
        private readonly ObserversRpc<BenchState> relayState;
        private readonly byte[] state = new byte[BenchState.Size];
        /// <summary>
        /// Null means nothing has arrived since the last relay.
        /// </summary>
        private BenchState? newest;

        public BenchPlayer()
        {
            // A newer state overwrites one not yet relayed, so a burst between ticks goes out as
            // one message. Both calls are unreliable: a lost state is replaced by the next tick's.
            sendState = new ServerRpc<BenchState>(this, 0, (s, _) => newest = s, Channel.Unreliable);
            relayState = new ObserversRpc<BenchState>(this, 1, _ => Count(), Channel.Unreliable, excludeOwner: true);
        }

        public static long Received(NetworkManager client) => received.GetValueOrDefault(client);

        public override void OnStartServer() => TimeManager!.OnPostTick += Relay;

        public override void OnStopServer() => TimeManager!.OnPostTick -= Relay;

        public override void OnStartClient()
        {
            // Each client holds a copy of every player, but only its own may send; otherwise N
            // clients would send N * N states per tick.
            if (IsOwner) TimeManager!.OnTick += Send;
        }

        public override void OnStopClient()
        {
            if (IsOwner) TimeManager!.OnTick -= Send;
        }

        private void Send()
        {
            // Changes the content on each tick; the byte wraps from 255 to 0.
            state[0]++;
            sendState.Send(new BenchState(state));
        }

        private void Relay()
        {
            if (newest is not { } s) return;
            // Cleared before sending, so a state is relayed once and a silent owner costs no
            // relay.
            newest = null;
            relayState.Send(s);
        }

        private void Count()
        {
            var manager = NetworkManager!;
            received[manager] = received.GetValueOrDefault(manager) + 1;
        }
    }
}
