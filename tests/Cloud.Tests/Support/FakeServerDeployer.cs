using Cloud.Deploy;

namespace Cloud.Tests.Support;

/// <summary>
/// A deployer that starts no process: each deploy is recorded and "runs" until the test ends it with
/// <see cref="Exit"/> (raising <see cref="Exited"/>, as a crash would) or the service stops it. Ports come from a
/// counter; the cap and a failing start are set by the test; start times come from the given clock.
/// </summary>
public sealed class FakeServerDeployer(TimeProvider? clock = null) : IServerDeployer
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private readonly object gate = new();
    private readonly Dictionary<string, DeployedServer> running = new();
    private int nextPort = 40000;
    private int nextId;

    /// <summary>How many may run at once; beyond it a deploy is refused.</summary>
    public int MaxServers { get; set; } = 8;

    /// <summary>When set, the next deploys fail with this message.</summary>
    public string? FailWith { get; set; }

    /// <summary>Every deploy asked for, refused ones included, in order.</summary>
    public List<ServerDeployment> Requests { get; } = new();

    /// <summary>Every server started, in order, stopped ones included.</summary>
    public List<DeployedServer> Started { get; } = new();

    /// <summary>The ids of servers ended by <see cref="Stop"/>, in order.</summary>
    public List<string> Stopped { get; } = new();

    public event Action<DeployedServer, int>? Exited;

    public IReadOnlyCollection<DeployedServer> Running
    {
        get { lock (gate) return running.Values.ToList(); }
    }

    public int? ReservePort()
    {
        lock (gate) return nextPort++;
    }

    public void ReleasePort(int port)
    {
    }

    public DeployedServer Deploy(ServerDeployment deployment, int? gamePort = null)
    {
        lock (gate)
        {
            Requests.Add(deployment);
            if (running.Count >= MaxServers) throw new DeployRefusedException($"{running.Count} servers run already");
            if (FailWith is { } message) throw new DeployFailedException(message);
            var tcp = Enumerable.Range(0, deployment.ExtraTcpPorts).Select(_ => nextPort++).ToList();
            var server = new DeployedServer($"fake-{++nextId}", deployment.Kind, 100000 + nextId, "127.0.0.1", gamePort ?? nextPort++, tcp, "", clock.GetUtcNow());
            running.Add(server.Id, server);
            Started.Add(server);
            return server;
        }
    }

    public bool IsRunning(string id)
    {
        lock (gate) return running.ContainsKey(id);
    }

    public void Stop(string id)
    {
        lock (gate)
            if (running.Remove(id)) Stopped.Add(id);
    }

    /// <summary>The server's process ends by itself with <paramref name="exitCode"/>.</summary>
    public void Exit(string id, int exitCode = 1)
    {
        DeployedServer? server;
        lock (gate)
            if (!running.Remove(id, out server)) return;
        Exited?.Invoke(server, exitCode);
    }

    /// <summary>The process is gone without a word (killed from outside): <see cref="IsRunning"/> turns false, no event.</summary>
    public void Vanish(string id)
    {
        lock (gate) running.Remove(id);
    }

    public ValueTask DisposeAsync()
    {
        lock (gate) running.Clear();
        return ValueTask.CompletedTask;
    }
}
