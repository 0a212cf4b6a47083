using System.Globalization;
using LiteNetLib;
using Net.Objects;
using Net.Protocol;

namespace Net.Connections;

/// <summary>
/// One client as the server sees it, or as a client sees itself and the other players. It has a client id, an
/// authenticated flag, the objects it owns with the first of them (normally its player object), the network
/// scenes it has loaded and a slot for the game's own data. Only the server side can disconnect it. Two views of
/// one client on the same side of one manager, in one session, are equal, so a key sent by client id finds its entry.
/// </summary>
public sealed class NetworkConnection : IEquatable<NetworkConnection>
{
    /// <summary>The id that stands for "no connection" on the wire.</summary>
    public const int NoClientId = -1;

    private readonly HashSet<NetworkObject> objects = new();
    private readonly HashSet<string> scenes = new(StringComparer.Ordinal);
    private readonly NetworkManager manager;

    private readonly int session;

    internal NetworkConnection(NetworkManager manager, int session, int clientId, bool asServer, NetPeer? peer, bool isLocalClient)
    {
        this.manager = manager;
        this.session = session;
        ClientId = clientId;
        IsServerSide = asServer;
        Peer = peer;
        IsLocalClient = isLocalClient;
    }

    public int ClientId { get; }

    /// <summary>True for the server's record of a client, false for a client's view of itself or another player.</summary>
    public bool IsServerSide { get; }

    /// <summary>The connection of this process's own client to its own server (a host).</summary>
    public bool IsLocalClient { get; }

    public bool IsAuthenticated { get; internal set; }

    /// <summary>False once the connection has stopped.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>Whatever the game attaches to the connection (for example who the player is).</summary>
    public object? CustomData { get; set; }

    public IReadOnlyCollection<NetworkObject> Objects => objects;

    /// <summary>The first object this connection came to own that is still spawned, normally its player object.</summary>
    public NetworkObject? FirstObject { get; internal set; }

    /// <summary>Network scenes this connection has reported loaded.</summary>
    public IReadOnlyCollection<string> Scenes => scenes;

    /// <summary>The address of a remote client, as text; empty on client-side views.</summary>
    public string Address => Peer?.ToString() ?? "";

    internal NetPeer? Peer { get; }

    internal NetworkManager Manager => manager;

    internal double ConnectedAt { get; set; }

    /// <summary>What the server queued for this client until the next flush.</summary>
    internal Outbox Outbox { get; } = new();

    internal PacketSink? Sink { get; set; }

    /// <summary>Network scenes the server told this connection to load; only these may be reported loaded.</summary>
    internal HashSet<string> ScenesOffered { get; } = new(StringComparer.Ordinal);

    internal int MalformedCount { get; set; }

    internal int RefusedCount { get; set; }

    /// <summary>
    /// Closes this client's connection (server side only). Unless <paramref name="immediately"/>, what was already
    /// queued for it is sent first.
    /// </summary>
    public void Disconnect(bool immediately)
    {
        if (!IsServerSide || !IsActive) return;
        manager.ServerManager.Disconnect(this, immediately);
    }

    public bool IsInScene(string sceneName) => scenes.Contains(sceneName);

    public bool Equals(NetworkConnection? other) =>
        other is not null && (ReferenceEquals(this, other) ||
            (other.manager == manager && other.session == session && other.ClientId == ClientId && other.IsServerSide == IsServerSide));

    public override bool Equals(object? obj) => obj is NetworkConnection other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(manager, session, ClientId, IsServerSide);

    public static bool operator ==(NetworkConnection? left, NetworkConnection? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(NetworkConnection? left, NetworkConnection? right) => !(left == right);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id [{0}] Address [{1}]", ClientId, Address);

    /// <summary>The server's rule: the first object a connection comes to own is its first object.</summary>
    internal void AddObject(NetworkObject obj)
    {
        objects.Add(obj);
        FirstObject ??= obj;
    }

    /// <summary>A client mirrors what the server said about the first object.</summary>
    internal void AddObjectAsClient(NetworkObject obj, bool isFirstObject)
    {
        objects.Add(obj);
        if (isFirstObject) FirstObject = obj;
    }

    internal void RemoveObject(NetworkObject obj)
    {
        objects.Remove(obj);
        if (FirstObject == obj) FirstObject = objects.OrderBy(o => o.ObjectId).FirstOrDefault();
    }

    internal bool AddScene(string sceneName) => scenes.Add(sceneName);

    internal bool RemoveScene(string sceneName) => scenes.Remove(sceneName);
}
