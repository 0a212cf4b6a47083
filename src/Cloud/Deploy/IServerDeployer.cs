namespace Cloud.Deploy;

/// <summary>What to start: the kind of room ("backend", "roomservice", "hosting"), its environment and the arguments after <c>--server --port P</c>.</summary>
/// <param name="ExtraTcpPorts">How many free TCP ports to pick beside the game port (the hosting road's probe port).</param>
public sealed record ServerDeployment(string Kind, IReadOnlyDictionary<string, string> Environment, IReadOnlyList<string> Arguments, int ExtraTcpPorts = 0)
{
    /// <summary>Names the kind and the variables, never their values (they carry keys and passwords).</summary>
    public override string ToString() =>
        $"ServerDeployment {{ Kind = {Kind}, Environment = [{string.Join(", ", Environment.Keys)}], Arguments = {Arguments.Count}, ExtraTcpPorts = {ExtraTcpPorts} }}";
}

/// <summary>A started server: its id, process, where players reach it, its ports and data folder.</summary>
public sealed record DeployedServer(string Id, string Kind, int ProcessId, string Host, int GamePort, IReadOnlyList<int> TcpPorts, string DataDir, DateTimeOffset Started);

/// <summary>Starts, watches and ends dedicated game servers for the services that deploy rooms.</summary>
/// <remarks>Safe to call from any thread; <see cref="Exited"/> is raised on a worker thread.</remarks>
public interface IServerDeployer : IAsyncDisposable
{
    /// <summary>A free UDP game port kept for one later <see cref="Deploy"/> (for a room record made before the start); null when none is free.</summary>
    int? ReservePort();

    /// <summary>Gives back a port of <see cref="ReservePort"/> that no deploy used.</summary>
    void ReleasePort(int port);

    /// <summary>Starts a server on <paramref name="gamePort"/> (a reserved one) or on a free port.</summary>
    /// <exception cref="DeployRefusedException">as many servers run as the cap allows (answer 503).</exception>
    /// <exception cref="DeployFailedException">the server could not be started.</exception>
    DeployedServer Deploy(ServerDeployment deployment, int? gamePort = null);

    /// <summary>True while the server of that id runs.</summary>
    bool IsRunning(string id);

    /// <summary>Ends the server's process by its id and frees its ports; nothing when it is not running.</summary>
    void Stop(string id);

    /// <summary>The servers running now.</summary>
    IReadOnlyCollection<DeployedServer> Running { get; }

    /// <summary>A server's process ended by itself (not through <see cref="Stop"/>): the server and its exit code.</summary>
    event Action<DeployedServer, int> Exited;
}

/// <summary>A deploy refused because the cap of running servers is reached.</summary>
public sealed class DeployRefusedException(string message) : Exception(message);

/// <summary>A deploy that could not start its server (no game build, no free port, the process did not start).</summary>
public sealed class DeployFailedException(string message, Exception? inner = null) : Exception(message, inner);
