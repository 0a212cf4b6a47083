namespace Kits.CloudServices;

/// <summary>One player of a lobby as the lobby service lists it.</summary>
public sealed record LobbyPlayer(string Id);

/// <summary>One value of a lobby's data with who may read it: "public", "member" or "private".</summary>
public sealed record DataObject(string Value, string Visibility = DataObject.Public)
{
    public const string Public = "public";
    public const string Member = "member";
    public const string Private = "private";
}

/// <summary>A lobby record as the lobby service returns it.</summary>
public sealed class Lobby
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public int MaxPlayers { get; init; }
    public bool IsPrivate { get; init; }
    public string HostId { get; init; } = "";
    public List<LobbyPlayer> Players { get; init; } = new();

    /// <summary>The lobby's data by key; null when the service sent none.</summary>
    public Dictionary<string, DataObject>? Data { get; init; }

    public DateTime Created { get; init; }
    public DateTime LastUpdated { get; init; }
}

/// <summary>One relay endpoint of an allocation for one connection type ("udp", "tcp", "wss").</summary>
public sealed record RelayServerEndpoint(string ConnectionType, string Host, int Port);

/// <summary>A relay allocation made for a host, with the credential its server registers with.</summary>
public sealed class Allocation
{
    public string AllocationId { get; init; } = "";
    public List<RelayServerEndpoint> ServerEndpoints { get; init; } = new();
    public string HostCredential { get; init; } = "";
}

/// <summary>A joiner's way into an allocation, with the credential its client registers with.</summary>
public sealed class JoinAllocation
{
    public string AllocationId { get; init; } = "";
    public List<RelayServerEndpoint> ServerEndpoints { get; init; } = new();
    public string Credential { get; init; } = "";
}

/// <summary>What an anonymous sign-in returns.</summary>
public sealed record SignInResult(string PlayerId, string IdToken, int ExpiresIn, string SessionToken);

/// <summary>One filter of a lobby query: today only <c>name</c> / <c>contains</c>.</summary>
public sealed record QueryFilter(string Field, string Op, string Value)
{
    public static QueryFilter NameContains(string text) => new("name", "contains", text);
}

/// <summary>One order of a lobby query: today only by <c>created</c>.</summary>
public sealed record QueryOrder(string Field, bool Asc)
{
    public static QueryOrder NewestFirst { get; } = new("created", false);
}

/// <summary>A lobby query: at most <see cref="Count"/> public lobbies matching every filter, in the given order.</summary>
public sealed record QueryLobbiesOptions(int Count, IReadOnlyList<QueryFilter> Filters, IReadOnlyList<QueryOrder> Order);

internal sealed record QueryResponse(List<Lobby> Results);

internal sealed record CreateLobbyRequest(string Name, int MaxPlayers, bool IsPrivate, Dictionary<string, DataObject> Data);

internal sealed record SignInRequest(string? SessionToken);

internal sealed record AllocationRequest(int MaxConnections);

internal sealed record JoinCodeResponse(string JoinCode);

internal sealed record JoinRequest(string JoinCode);

internal sealed record ErrorBody(int Status, string? Code, string? Detail);

