namespace Net.Transporting;

/// <summary>
/// Where and as whom the transport reaches a relay: the endpoint's connection type ("udp" is the one this transport
/// speaks), host and port, the credential the service issued for this allocation, and whether this side hosts it.
/// </summary>
public sealed record RelayServerData(string ConnectionType, string Host, int Port, string Credential, bool IsHost)
{
    /// <summary>The only connection type the transport relays over.</summary>
    public const string Udp = "udp";

    /// <summary>Shows where it goes, never the credential.</summary>
    public override string ToString() => $"{ConnectionType}://{Host}:{Port} as {(IsHost ? "host" : "joiner")}";
}
