using System.Net;
using Relay;

namespace Cloud.Relays;

/// <summary>
/// Where players are sent for the relay and the key their credentials are signed with. The service's own relay
/// runs beside it as a hosted loop; with --no-relay it names a relay started on its own.
/// </summary>
public sealed class RelayRunner(CloudOptions options, byte[] key, TimeProvider clock, Action<string> log) : IHostedService, IDisposable
{
    private UdpRelay? relay;

    public byte[] Key { get; } = key;

    public string Host => options.RelayHost;

    /// <summary>The relay's UDP port (known once started).</summary>
    public int Port => relay?.EndPoint.Port ?? options.RelayPort;

    /// <summary>The service's own relay, or null when it names another one.</summary>
    public UdpRelay? Relay => relay;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!options.NoRelay) relay = StartRelay(options, Key, clock, log);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Dispose();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        relay?.Dispose();
        relay = null;
    }

    /// <summary>A relay on the options' address and port; it prints where it listens.</summary>
    public static UdpRelay StartRelay(CloudOptions options, byte[] key, TimeProvider clock, Action<string> log)
    {
        var relay = UdpRelay.Start(new RelayOptions
        {
            Key = key,
            BindAddress = options.RelayBindAddress,
            Port = options.RelayPort,
            Clock = clock,
            Log = log,
        });
        log($"[Relay] Listening on {relay.EndPoint}");
        return relay;
    }
}
