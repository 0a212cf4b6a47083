namespace Cloud.Backend;

/// <summary>One stored room: what clients see of it, and the deployment behind it.</summary>
public sealed record BackendRoom(string Id, string RequestId, string? DeploymentId, string Name, string Status, string Address, int Port,
    string Metadata, string Version, IReadOnlyList<string> Tags, string Fqdn, int MaxPlayers, DateTimeOffset Created, DateTimeOffset LastSeen)
{
    public MatchInfo ToMatchInfo() => new(Id, Name, Address, Port, Metadata, LastSeen.UtcDateTime.ToString("O"), Version, Tags, Status, Fqdn);
}

/// <summary>What a deploy asks the store to keep before the server starts.</summary>
public sealed record NewBackendRoom(string Name, string PasswordHash, string Version, IReadOnlyList<string> Tags, int MaxPlayers, string Fqdn, string DeleteTokenHash);
