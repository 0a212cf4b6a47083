/*
 * Tracks which connections belong to which user id through two dictionaries: connToUID leads from
 * a connection to its id, uidToConns from an id to its connections. Awake finds the manager and
 * authenticator whose events OnEnable hooks and OnDisable unhooks. A successful authentication
 * enters the connection in both maps, and its Stopped state takes it out again.
 */
using Engine.Logging;
using Engine.Objects;
using Net;
using Net.Connections;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The server's map between user ids and their live connections, filled as admissions pass and emptied as
/// connections stop. With <see cref="removeOldConnectionOnReconnect"/> a returning user's older connections are
/// dropped at once.
/// </summary>
public sealed class ServerPlayerRegistry : Component
{
    public bool removeOldConnectionOnReconnect;

    private readonly Dictionary<NetworkConnection, string> connToUID = new();
    private readonly Dictionary<string, List<NetworkConnection>> uidToConns = new(StringComparer.Ordinal);
    private NetworkManager? manager;
    private GameAuthenticator? authenticator;

    public static ServerPlayerRegistry? Instance { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();
        authenticator = manager?.GetComponent<GameAuthenticator>();
    }

    protected override void OnEnable()
    {
        if (manager is not null) manager.ServerManager.OnRemoteConnectionState += OnRemoteConnectionState;
        if (authenticator is not null) authenticator.OnRemoteClientSuccessAuth += OnRemoteClientSuccessAuth;
    }

    protected override void OnDisable()
    {
        if (manager is not null) manager.ServerManager.OnRemoteConnectionState -= OnRemoteConnectionState;
        if (authenticator is not null) authenticator.OnRemoteClientSuccessAuth -= OnRemoteClientSuccessAuth;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public string? GetUID(NetworkConnection conn) => connToUID.GetValueOrDefault(conn);

    /// <summary>
    /// Hands out the registry's own list, not a copy, so its contents can change after the call;
    /// null for an id with no entry.
    /// </summary>
    public IReadOnlyList<NetworkConnection>? GetConnections(string uid) => uidToConns.GetValueOrDefault(uid);

    private void OnRemoteClientSuccessAuth(NetworkConnection newConn, AuthRequestBroadcast request)
    {
        if (newConn is null || request.Guid is not { } uid) return;
        if (removeOldConnectionOnReconnect && uidToConns.TryGetValue(uid, out var older))
        {
            // Loops over a copy, because a Stopped event raised during Disconnect would remove
            // entries from this same list.
            foreach (var conn in older.ToArray())
                if (conn is not null && conn != newConn) conn.Disconnect(true);
            // Dropped connections keep their connToUID entry until they stop. If B replaces A, A's
            // later stop finds a list holding only B, removes nothing from it, and B stays
            // registered.
            uidToConns[uid] = new List<NetworkConnection>();
        }
        connToUID[newConn] = uid;
        if (!uidToConns.TryGetValue(uid, out var list)) uidToConns[uid] = list = new List<NetworkConnection>();
        if (!list.Contains(newConn)) list.Add(newConn);
    }

    private void OnRemoteConnectionState(NetworkConnection conn, RemoteConnectionState state)
    {
        if (state != RemoteConnectionState.Stopped) return;
        // The id is read here because the next statement removes it; a connection that never
        // authenticated has none.
        Debug.Log("[SERVER CLIENT REGISTER] Jogador foi desconectado do servidor: " + LogText.Escape(GetUID(conn)));
        if (!connToUID.Remove(conn, out var uid) || !uidToConns.TryGetValue(uid, out var list)) return;
        list.Remove(conn);
        if (list.Count == 0) uidToConns.Remove(uid);
    }
}
