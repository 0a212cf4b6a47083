using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Cloud.Data;

namespace Cloud.Deploy;

/// <summary>
/// Runs dedicated servers as processes of this machine: <c>dotnet TruckGame.dll --server --port P --data-dir
/// DATA/servers/ID ARGUMENTS</c> with the deployment's environment and none of the service's own variables, its
/// output in <c>DATA/servers/ID/process.log</c>. At most <see cref="CloudOptions.MaxServers"/> run at once. Each
/// start is recorded in the deployments table; a restarted service reaps the records (and ends servers of the
/// previous run still alive, whose ports it cannot manage). Disposing it ends every server it started.
/// </summary>
public sealed class LocalProcessDeployer : IServerDeployer
{
    /// <summary>The game build inside a repository checkout, relative to its root.</summary>
    public static readonly string RepositoryGameBuild = Path.Combine("src", "Game", "bin", "Release", "net10.0", "TruckGame.dll");

    /// <summary>A developer's Debug build, taken when the checkout has no Release build.</summary>
    private static readonly string RepositoryDebugBuild = Path.Combine("src", "Game", "bin", "Debug", "net10.0", "TruckGame.dll");

    public const string ServersFolder = "servers";
    public const string ProcessLogName = "process.log";

    /// <summary>How long a stopped server may take to end before it is left to the system.</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly CloudOptions options;
    private readonly DeploymentRecords records;
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly object gate = new();
    private readonly Dictionary<string, RunningServer> running = new(StringComparer.Ordinal);
    private readonly HashSet<int> reserved = new();
    private readonly HashSet<int> used = new();
    private bool disposed;

    public LocalProcessDeployer(CloudOptions options, CloudDatabase database, TimeProvider clock, Action<string> log)
    {
        this.options = options;
        records = new DeploymentRecords(database);
        this.clock = clock;
        this.log = log;
        ReapPreviousRun();
    }

    public event Action<DeployedServer, int>? Exited;

    public IReadOnlyCollection<DeployedServer> Running
    {
        get
        {
            lock (gate) return running.Values.Select(r => r.Server).ToList();
        }
    }

    /// <summary>The game build deployed servers run: the option, else the repository's Release build above this program or the working folder.</summary>
    public string? GameBuild => options.GameBuild ?? FindRepositoryBuild(AppContext.BaseDirectory) ?? FindRepositoryBuild(Directory.GetCurrentDirectory());

    public int? ReservePort()
    {
        lock (gate)
        {
            int? port = FreePort(ProtocolType.Udp);
            if (port is { } p) reserved.Add(p);
            return port;
        }
    }

    public void ReleasePort(int port)
    {
        lock (gate) reserved.Remove(port);
    }

    public DeployedServer Deploy(ServerDeployment deployment, int? gamePort = null)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (running.Count >= options.MaxServers)
                throw new DeployRefusedException($"{running.Count} servers run already, the most this service allows ({options.MaxServers})");
            string build = GameBuild is { } found && File.Exists(found)
                ? found
                : throw new DeployFailedException($"no game build to run (--game-build or CLOUD_GAME_BUILD; looked for {RepositoryGameBuild})");
            if (gamePort is { } asked && (asked is < 1 or > 65535 || used.Contains(asked)))
                throw new DeployFailedException($"port {asked} cannot be given to a server: {(used.Contains(asked) ? "another server of ours uses it" : "it is no port")}");
            int port = gamePort ?? FreePort(ProtocolType.Udp) ?? throw new DeployFailedException("no free UDP port for the game");
            reserved.Remove(port);
            used.Add(port);
            var tcpPorts = new List<int>();
            for (int i = 0; i < deployment.ExtraTcpPorts; i++)
            {
                tcpPorts.Add(FreePort(ProtocolType.Tcp) ?? throw Failed("no free TCP port", port, tcpPorts));
                used.Add(tcpPorts[^1]);
            }
            string id = "srv-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            string dataDir = Path.Combine(options.DataDir, ServersFolder, id);
            StreamWriter logWriter;
            try
            {
                Directory.CreateDirectory(dataDir);
                logWriter = new StreamWriter(Path.Combine(dataDir, ProcessLogName), append: false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failed($"the server's folder could not be made: {e.Message}", port, tcpPorts, e);
            }
            var start = StartInfo(build, deployment, port, dataDir);
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            try
            {
                process.OutputDataReceived += (_, line) => WriteLine(logWriter, line.Data);
                process.ErrorDataReceived += (_, line) => WriteLine(logWriter, line.Data);
                // Attached before the start, so an early exit is never missed; it waits for this lock, so the entry exists.
                process.Exited += (_, _) => OnExited(id);
                if (!process.Start()) throw new InvalidOperationException("the process did not start");
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                logWriter.Dispose();
                process.Dispose();
                throw Failed($"the game could not be started: {e.Message}", port, tcpPorts, e);
            }
            var server = new DeployedServer(id, deployment.Kind, process.Id, options.PublicHost, port, tcpPorts, dataDir, clock.GetUtcNow());
            running.Add(id, new RunningServer(server, process, logWriter));
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                records.Add(server);
            }
            catch (System.Data.Common.DbException e)
            {
                // A server the store does not know of could never be reaped after a restart: it does not run.
                running[id].Stopping = true;
                Task.Run(() => Stop(id));
                throw new DeployFailedException($"the deployment could not be recorded: {e.Message}", e);
            }
            log($"[Deploy] Started server {id} ({deployment.Kind}) as process {process.Id} on port {port}");
            return server;
        }
    }

    public bool IsRunning(string id)
    {
        lock (gate)
            return running.TryGetValue(id, out var entry) && !entry.Ended && !HasExited(entry.Process);
    }

    public void Stop(string id)
    {
        RunningServer? entry;
        lock (gate)
        {
            if (!running.TryGetValue(id, out entry)) return;
            entry.Stopping = true;
        }
        try
        {
            if (!HasExited(entry.Process)) entry.Process.Kill(entireProcessTree: true);
            if (!entry.Process.WaitForExit(StopWait)) log($"[Deploy] Server {id} did not end within {StopWait.TotalSeconds:0} s of being stopped");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own between the check and the kill.
        }
        if (End(entry)) log($"[Deploy] Stopped server {id}");
    }

    public async ValueTask DisposeAsync()
    {
        List<string> ids;
        lock (gate)
        {
            disposed = true;
            ids = running.Keys.ToList();
        }
        await Task.WhenAll(ids.Select(id => Task.Run(() => Stop(id)))).ConfigureAwait(false);
    }

    private ProcessStartInfo StartInfo(string build, ServerDeployment deployment, int port, string dataDir)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The server's operator console reads its own input, never the service's terminal.
            RedirectStandardInput = true,
            WorkingDirectory = dataDir,
        };
        start.ArgumentList.Add(build);
        start.ArgumentList.Add("--server");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var argument in deployment.Arguments) start.ArgumentList.Add(argument);
        // The service's own settings (database, keys, relay key) stay in the service.
        foreach (var name in start.Environment.Keys.ToList())
            if (IsServiceVariable(name)) start.Environment.Remove(name);
        foreach (var (name, value) in deployment.Environment) start.Environment[name] = value;
        return start;
    }

    /// <summary>True for a variable of the service itself, which a deployed server never inherits.</summary>
    internal static bool IsServiceVariable(string name) =>
        name.StartsWith("CLOUD_", StringComparison.OrdinalIgnoreCase) || name.StartsWith("TRUCKGAME_", StringComparison.OrdinalIgnoreCase);

    private void OnExited(string id)
    {
        RunningServer? entry;
        lock (gate)
            if (!running.TryGetValue(id, out entry)) return;
        int code;
        try { code = entry.Process.ExitCode; }
        catch (InvalidOperationException) { code = -1; }
        bool stopping;
        lock (gate) stopping = entry.Stopping;
        if (stopping || !End(entry)) return;
        log($"[Deploy] Server {entry.Server.Id} ({entry.Server.Kind}) ended by itself with code {code}");
        try
        {
            Exited?.Invoke(entry.Server, code);
        }
        catch (Exception e)
        {
            log($"[Deploy] A handler of server {entry.Server.Id}'s end failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Forgets a server once: its ports, its record, its log file. False when it was already forgotten.</summary>
    private bool End(RunningServer entry)
    {
        lock (gate)
        {
            if (entry.Ended) return false;
            entry.Ended = true;
            running.Remove(entry.Server.Id);
            used.Remove(entry.Server.GamePort);
            foreach (var p in entry.Server.TcpPorts) used.Remove(p);
        }
        try
        {
            // The second wait lets the output readers finish, so the log keeps the server's last lines.
            if (entry.Process.WaitForExit(StopWait)) entry.Process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Never started or already released.
        }
        lock (entry.Log) entry.Log.Dispose();
        entry.Process.Dispose();
        try
        {
            records.Remove(entry.Server.Id);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            log($"[Deploy] The record of server {entry.Server.Id} could not be removed: {e.Message}");
        }
        return true;
    }

    private void ReapPreviousRun()
    {
        foreach (var row in records.All())
        {
            string dataDir = Path.Combine(options.DataDir, ServersFolder, row.Id);
            if (IsOurServer(row.ProcessId, dataDir))
            {
                try
                {
                    using var orphan = Process.GetProcessById(row.ProcessId);
                    orphan.Kill(entireProcessTree: true);
                    orphan.WaitForExit(StopWait);
                    log($"[Deploy] Ended server {row.Id} of an earlier run (process {row.ProcessId})");
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // It ended meanwhile.
                }
            }
            else
            {
                log($"[Deploy] Reaped the record of server {row.Id}: its process {row.ProcessId} is gone");
            }
            records.Remove(row.Id);
        }
    }

    /// <summary>True when process <paramref name="pid"/> still runs and is the server of that data folder (not another process that got its id).</summary>
    private static bool IsOurServer(int pid, string dataDir)
    {
        try
        {
            string commandLine = File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
            return commandLine.Contains(" --data-dir " + dataDir + " ", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private DeployFailedException Failed(string message, int port, List<int> tcpPorts, Exception? inner = null)
    {
        used.Remove(port);
        foreach (var p in tcpPorts) used.Remove(p);
        return new DeployFailedException(message, inner);
    }

    /// <summary>A port the system calls free right now, not reserved or in use by a server of ours; null after a few tries.</summary>
    private int? FreePort(ProtocolType protocol)
    {
        for (int attempt = 0; attempt < 32; attempt++)
        {
            int port;
            try
            {
                using var socket = protocol == ProtocolType.Udp
                    ? new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
                    : new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Any, 0));
                port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            }
            catch (SocketException)
            {
                return null;
            }
            if (!reserved.Contains(port) && !used.Contains(port)) return port;
        }
        return null;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static string? FindRepositoryBuild(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            foreach (var relative in new[] { RepositoryGameBuild, RepositoryDebugBuild })
            {
                string candidate = Path.Combine(dir.FullName, relative);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    private static bool HasExited(Process process)
    {
        try { return process.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    private static void WriteLine(StreamWriter writer, string? line)
    {
        if (line is null) return;
        lock (writer)
        {
            try { writer.WriteLine(line); }
            catch (ObjectDisposedException) { }
        }
    }

    private sealed class RunningServer(DeployedServer server, Process process, StreamWriter log)
    {
        public DeployedServer Server { get; } = server;
        public Process Process { get; } = process;
        public StreamWriter Log { get; } = log;
        public bool Stopping { get; set; }
        public bool Ended { get; set; }
    }
}
