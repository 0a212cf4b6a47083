using System.Net;

namespace Relay;

/// <summary>How a relay listens and how long it keeps quiet peers.</summary>
public sealed record RelayOptions
{
    /// <summary>The address the relay's port and its per-joiner sockets bind.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The relay's port; 0 lets the system choose.</summary>
    public int Port { get; init; }

    /// <summary>The key credentials are signed with, shared with the service.</summary>
    public required byte[] Key { get; init; }

    /// <summary>A joiner that sends nothing for this long is dropped and its socket closed.</summary>
    public TimeSpan JoinerIdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>An allocation whose host stops registering for this long is dropped with its joiners.</summary>
    public TimeSpan HostTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock credentials' expiry is read on; the service that signs them uses the same one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the relay writes what it does (never a credential); null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
