/*
 * Runs the listening end of a networked session: it keeps the records of connections and spawned
 * objects, decides which connection sees which object, and queues the resulting messages. A peer
 * passes through OnConnectionRequest, OnPeerConnected and OnAuthenticatorResult; the last one
 * announces it, shows it the existing objects and spawns its player. Incoming packets are split in
 * OnReceived and routed by Handle, while outgoing messages wait in each connection's Outbox, put
 * there by Enqueue, until Flush or a non-immediate Disconnect sends them. UpdateObservation pairs
 * each change it makes to an object's ObserverSet with a Spawn or Despawn message, so that set
 * mirrors what clients were told. StartConnection has to succeed first, because spawning,
 * broadcasting and ticking do nothing useful unless State is Started.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Engine.Objects;
using LiteNetLib;
using Net.Connections;
using Net.Objects;
using Net.Protocol;
using Net.Rpcs;
using Net.Serializing;
using Net.Transporting;

namespace Net.Server;

/// <summary>
/// The server side of a manager: starts and stops listening, admits connections through the authenticator,
/// spawns and despawns networked objects, decides who observes what, carries calls, broadcasts and changes of
/// synchronized values, and drops (and counts) whatever arrives malformed or from a sender that may not send it.
/// </summary>
public sealed class ServerManager
{
    /// <summary>Bad messages logged per connection; later ones are only counted.</summary>
    private const int LoggedProblemsPerConnection = 20;

    private readonly NetworkManager manager;
    /// <summary>
    /// Connections by client id, from OnPeerConnected until the peer leaves or the server stops.
    /// Connections that have not authenticated yet are in here too, so code that sends has to test
    /// IsAuthenticated where that matters.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> clients = new();
    /// <summary>
    /// The same connections keyed by transport peer, which is what the transport callbacks provide.
    /// Entries are added, removed and cleared alongside those of clients.
    /// </summary>
    private readonly Dictionary<NetPeer, NetworkConnection> byPeer = new();
    /// <summary>
    /// Peers that were accepted but not yet reported as connected, each with whether its request
    /// carried the local token. They count towards the client limit while they wait here.
    /// </summary>
    private readonly Dictionary<NetPeer, bool> acceptedLocal = new();
    private readonly Dictionary<int, NetworkObject> objects = new();
    /// <summary>
    /// Objects marked since the last flush. As a set it holds an object once however often it is
    /// marked, so one tick flushes it once.
    /// </summary>
    private readonly HashSet<NetworkObject> dirty = new();
    private readonly BroadcastTable broadcasts = new();
    private int nextClientId;
    /// <summary>
    /// Starts at 1 because Writer sends object id 0 to mean no object.
    /// </summary>
    private int nextObjectId = 1;
    /// <summary>
    /// Goes up with each successful start and is handed to every new connection. Client ids begin
    /// at 0 again on each start, so an id alone does not tell two runs apart.
    /// </summary>
    private int session;
    private int ticksSinceObserverRefresh;

    /// <summary>
    /// Hooks the transport callbacks by plain assignment, not by adding to a list, so a second
    /// instance on the same transport would take the callbacks away from the first.
    /// </summary>
    internal ServerManager(NetworkManager manager)
    {
        this.manager = manager;
        var transport = manager.Transport;
        transport.ServerConnectionRequest = OnConnectionRequest;
        transport.ServerPeerConnected = OnPeerConnected;
        transport.ServerPeerDisconnected = (peer, _) => OnPeerDisconnected(peer);
        transport.ServerReceived = OnReceived;
    }

    public LocalConnectionState State { get; private set; } = LocalConnectionState.Stopped;

    public bool Started => State == LocalConnectionState.Started;

    /// <summary>
    /// Includes connections still waiting to authenticate; AuthenticatedCount leaves those out.
    /// </summary>
    public IReadOnlyDictionary<int, NetworkConnection> Clients => clients;

    /// <summary>The spawned objects by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => objects;

    /// <summary>
    /// Reset by a successful StartConnection and not by StopConnection, so the figures of a
    /// finished run stay readable until the next one.
    /// </summary>
    public NetworkStatistics Statistics { get; } = new();

    /// <summary>The spawnable template spawned for each authenticated connection as its first object, or null for none.</summary>
    public string? PlayerTemplate { get; set; }

    /// <summary>Refuses every connection but this process's own client (a private local host).</summary>
    public bool AdmitOnlyLocalClient { get; set; }

    /// <summary>Seconds a connection may take to authenticate before it is dropped.</summary>
    public float AuthenticationTimeout { get; set; } = 15f;

    /// <summary>Ticks between two checks of the timed observer conditions.</summary>
    public int ObserverRefreshTicks { get; set; } = 15;

    public int AuthenticatedCount => clients.Values.Count(c => c.IsAuthenticated);

    public event Action<LocalConnectionState>? OnServerConnectionState;

    /// <summary>
    /// Started is raised before authentication, once the Welcome message is queued. Stopped is
    /// raised with IsActive already false; when a single peer leaves, its owned objects are still
    /// spawned at that moment.
    /// </summary>
    public event Action<NetworkConnection, RemoteConnectionState>? OnRemoteConnectionState;

    /// <summary>(connection, passed), after the framework acted on the authenticator's judgement.</summary>
    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Starts listening on the transport's port. False (and logged) when the socket could not be bound.</summary>
    public bool StartConnection()
    {
        // A repeated call changes nothing and returns true while the server runs; a call made
        // during Starting or Stopping, for instance from a state handler, returns false.
        if (State != LocalConnectionState.Stopped)
        {
            Debug.LogWarning("[Net] The server is already running");
            return State == LocalConnectionState.Started;
        }
        // Runs before the socket opens, so no peer can reach the authenticator before it has been
        // prepared.
        manager.PrepareAuthenticator();
        SetState(LocalConnectionState.Starting);
        if (!manager.Transport.StartServer())
        {
            SetState(LocalConnectionState.Stopped);
            return false;
        }
        // Ids restart before State becomes Started. Connection requests that arrive earlier are
        // rejected by the Started test in OnConnectionRequest, so no connection gets an id from
        // the previous run's numbering.
        nextClientId = 0;
        nextObjectId = 1;
        session++;
        Statistics.Reset();
        SetState(LocalConnectionState.Started);
        Debug.Log($"[Net] Server listening on {manager.Transport.ServerBindAddress}:{manager.Transport.ServerPort}");
        return true;
    }

    /// <summary>Despawns everything, drops every connection and closes the socket.</summary>
    public void StopConnection(bool sendDisconnectMessage)
    {
        // Also ends a nested call, such as one from a handler of the Stopping state raised just
        // below.
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        // From here Started is false, so handlers that run during the teardown can no longer
        // spawn, broadcast or admit peers.
        SetState(LocalConnectionState.Stopping);
        // Takes the newest objects down first. The copy is needed because DespawnInternal removes
        // entries from objects, and no Despawn messages are queued since the connections are about
        // to close anyway.
        foreach (var obj in objects.Values.OrderByDescending(o => o.ObjectId).ToArray())
            DespawnInternal(obj, destroyObject: true, tellClients: false);
        manager.SceneManager.OnServerStopped();
        // IsActive is cleared before the event, so Enqueue drops whatever a handler tries to send
        // to the connection.
        foreach (var conn in clients.Values.ToArray())
        {
            conn.IsActive = false;
            SafeEvents.Raise(OnRemoteConnectionState, conn, RemoteConnectionState.Stopped, "server remote connection state handler");
        }
        clients.Clear();
        // Cleared before the transport stops, so a disconnect callback for one of these peers
        // finds no connection in OnPeerDisconnected and raises no second Stopped event.
        byPeer.Clear();
        acceptedLocal.Clear();
        dirty.Clear();
        manager.Transport.StopServer(sendDisconnectMessage);
        SetState(LocalConnectionState.Stopped);
        Debug.Log("[Net] Server stopped");
    }

    /// <summary>Spawns an object built from a spawnable template (or a network scene object) on every observer.</summary>
    public void Spawn(NetworkObject networkObject, NetworkConnection? owner = null)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        if (!networkObject.IsAlive()) return;
        if (networkObject.IsSpawned)
        {
            Debug.LogWarning($"[Net] {networkObject} is already spawned");
            return;
        }
        // SendSpawn describes a non-scene object to clients by its TemplateId alone, so an id
        // without a template would give them nothing to build.
        if (!networkObject.IsSceneObject && manager.Templates.Get(networkObject.TemplateId) is null)
        {
            Debug.LogError($"[Net] '{networkObject.Name}' cannot be spawned: it was not built from a spawnable template");
            return;
        }
        // An owned object is despawned when its owner's peer disconnects. A connection that is
        // already gone, or belongs to another manager, would not bring that about here.
        if (owner is not null && (!owner.IsActive || !owner.IsServerSide || owner.Manager != manager))
        {
            Debug.LogWarning($"[Net] '{networkObject.Name}' was not spawned: its owner {owner} is not a live connection of this server");
            return;
        }
        // Behaviours, manager, id, registry entry and owner are set before StartServerSide, so
        // code that runs during the start finds the object fully registered.
        networkObject.CollectBehaviours();
        networkObject.NetworkManager = manager;
        networkObject.ObjectId = nextObjectId++;
        objects[networkObject.ObjectId] = networkObject;
        if (owner is not null)
        {
            networkObject.Owner = owner;
            owner.AddObject(networkObject);
        }
        networkObject.StartServerSide();
        // Clients first hear of the object here, after its server start, so the Spawn message
        // carries the values that start has set. If the object is not initialized after its start,
        // nothing is sent.
        if (networkObject.IsServerInitialized) RebuildObservers(networkObject);
    }

    public void Spawn(GameObject gameObject, NetworkConnection? owner = null)
    {
        var networkObject = gameObject.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            Debug.LogError($"[Net] '{gameObject.Name}' cannot be spawned: it has no NetworkObject");
            return;
        }
        Spawn(networkObject, owner);
    }

    /// <summary>
    /// Builds the spawnable template <paramref name="templateName"/> at a pose, outside the scenes, and spawns it.
    /// Null when it could not.
    /// </summary>
    public NetworkObject? Spawn(string templateName, Vector3 position, Quaternion rotation, NetworkConnection? owner = null)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return null;
        }
        var template = manager.Templates.Get(templateName);
        if (template is null)
        {
            Debug.LogError($"[Net] '{templateName}' is not a spawnable template");
            return null;
        }
        var instance = EngineObject.Instantiate(template, position, rotation);
        // Like the clients' copies, it lives outside the scenes: a scene load or unload never takes it away unspawned.
        EngineObject.DontDestroyOnLoad(instance);
        var networkObject = instance.GetComponent<NetworkObject>()!;
        Spawn(networkObject, owner);
        // The overload called above reports a refusal by log line and returns nothing, so
        // IsSpawned is the way to learn whether it worked.
        return networkObject.IsSpawned ? networkObject : null;
    }

    /// <summary>
    /// Accepts objects that this server has initialized; for others it logs a warning and changes
    /// nothing. An instance of a template is destroyed, while a scene object is deactivated and
    /// kept.
    /// </summary>
    public void Despawn(NetworkObject networkObject)
    {
        if (!networkObject.IsServerInitialized || networkObject.NetworkManager != manager)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        DespawnInternal(networkObject, destroyObject: true, tellClients: true);
    }

    public void Despawn(GameObject gameObject)
    {
        if (gameObject.GetComponent<NetworkObject>() is { } networkObject) Despawn(networkObject);
        else Debug.LogWarning(NetworkWarnings.ServerNotActive);
    }

    /// <summary>Handles broadcasts of <typeparamref name="T"/> from clients; by default only from authenticated ones.</summary>
    public void RegisterBroadcast<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true) =>
        broadcasts.Add<T>(handler, (sender, message) => handler(sender!, message), requireAuthentication);

    /// <summary>
    /// Pass the same delegate that was registered: RegisterBroadcast hands it to the table next to
    /// the wrapper that is actually called.
    /// </summary>
    public void UnregisterBroadcast<T>(Action<NetworkConnection, T> handler) => broadcasts.Remove<T>(handler);

    /// <summary>Sends a broadcast to one connection; with <paramref name="requireAuthenticated"/> only once it is authenticated.</summary>
    public void Broadcast<T>(NetworkConnection connection, T message, bool requireAuthenticated = true, Channel channel = Channel.Reliable)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        // Dropped without a log line when the connection is inactive, not server-side, or not yet
        // authenticated although that was asked for.
        if (!connection.IsActive || !connection.IsServerSide || (requireAuthenticated && !connection.IsAuthenticated)) return;
        var writer = BroadcastPayload(message);
        Enqueue(connection, channel, MessageType.Broadcast, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    /// <summary>Sends a broadcast to every connection (every authenticated one by default).</summary>
    public void Broadcast<T>(T message, bool requireAuthenticated = true, Channel channel = Channel.Reliable)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        // The message is serialized once and the same bytes are queued for each recipient, so the
        // cost of writing does not grow with the number of clients.
        var writer = BroadcastPayload(message);
        foreach (var conn in clients.Values)
            if (!requireAuthenticated || conn.IsAuthenticated) Enqueue(conn, channel, MessageType.Broadcast, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    /// <summary>Checks every connection against the object's observer rules again.</summary>
    public void RebuildObservers(NetworkObject networkObject)
    {
        if (!networkObject.IsServerInitialized || networkObject.NetworkManager != manager) return;
        // Works on a copy because observer conditions run inside the loop and might lead to a
        // change in clients.
        foreach (var conn in clients.Values.ToArray()) UpdateObservation(networkObject, conn);
    }

    public void RebuildObservers()
    {
        foreach (var obj in objects.Values.ToArray()) RebuildObservers(obj);
    }

    /// <summary>
    /// Used when one connection's view may have changed, as after authentication. It has no
    /// initialization test of its own, since UpdateObservation makes that test per object.
    /// </summary>
    internal void RebuildObservers(NetworkConnection connection)
    {
        foreach (var obj in objects.Values.ToArray()) UpdateObservation(obj, connection);
    }

    internal NetworkConnection? GetConnection(int clientId) => clients.GetValueOrDefault(clientId);

    internal NetworkObject? GetObject(int objectId) => objects.GetValueOrDefault(objectId);

    /// <summary>
    /// Changes wait here for OnTick, unless UpdateObservation flushes them sooner for a new
    /// observer or the object is despawned first.
    /// </summary>
    internal void MarkDirty(NetworkObject networkObject) => dirty.Add(networkObject);

    /// <summary>
    /// Moves ownership, or removes it when newOwner is null. Setting the current owner again
    /// returns at once and sends nothing.
    /// </summary>
    internal void SetOwner(NetworkObject networkObject, NetworkConnection? newOwner)
    {
        if (newOwner == networkObject.Owner) return;
        if (newOwner is not null && (!newOwner.IsActive || !newOwner.IsServerSide || newOwner.Manager != manager))
        {
            Debug.LogWarning($"[Net] Ownership of {networkObject} not given: {newOwner} is not a live connection of this server");
            return;
        }
        var previous = networkObject.Owner;
        // The object leaves the old owner's list before it joins the new one, and
        // OwnershipChangedServer runs once both lists and Owner agree.
        previous?.RemoveObject(networkObject);
        networkObject.Owner = newOwner;
        newOwner?.AddObject(networkObject);
        networkObject.OwnershipChangedServer(previous);
        var writer = manager.RentWriter();
        writer.WriteInt32(networkObject.ObjectId);
        writer.WriteConnection(newOwner);
        // Read after AddObject, so the flag reflects the new owner's list with this object in it.
        // With a null owner the comparison gives false.
        writer.WriteBool(newOwner?.FirstObject == networkObject);
        foreach (var conn in networkObject.ObserverSet) Enqueue(conn, Channel.Reliable, MessageType.Ownership, writer.AsSpan());
        manager.ReturnWriter(writer);
        // Owners skip the scene and condition checks in ShouldObserve, so a change of owner can
        // change who observes. A new owner who did not observe the object got no Ownership message
        // above; the Spawn sent from here names the owner instead. The previous owner may get a
        // Despawn.
        RebuildObservers(networkObject);
    }

    /// <summary>
    /// Queues the call for the object's observers, less the excluded ones. With observers 0 (local
    /// client), 1 (owner) and 2, setting both ExcludeOwner and ExcludeServer leaves client 2 alone.
    /// The call's behaviour must have a NetworkObject.
    /// </summary>
    internal void SendObserversRpc(RpcBase rpc, ReadOnlySpan<byte> payload)
    {
        var obj = rpc.Behaviour.NetworkObject!;
        foreach (var conn in obj.ObserverSet)
        {
            if (rpc.ExcludeOwner && conn == obj.Owner) continue;
            if (rpc.ExcludeServer && conn.IsLocalClient) continue;
            Enqueue(conn, rpc.Channel, MessageType.ObserversRpc, payload);
        }
    }

    /// <summary>
    /// The target must observe the object, because a client that was not sent its Spawn has no
    /// instance to run the call on. Otherwise the call is dropped with a warning.
    /// </summary>
    internal void SendTargetRpc(RpcBase rpc, NetworkConnection target, ReadOnlySpan<byte> payload)
    {
        var obj = rpc.Behaviour.NetworkObject!;
        if (!obj.ObserverSet.Contains(target))
        {
            Debug.LogWarning($"[Net] Target call {rpc.Index} of {rpc.Behaviour.GetType().Name} not sent: {target} does not observe {obj}");
            return;
        }
        Enqueue(target, rpc.Channel, MessageType.TargetRpc, payload);
    }

    /// <summary>
    /// The payload is a span, which an outbox cannot hold on to after the call, so it has to take
    /// the bytes straight away. Callers rely on this when they return their writer right after
    /// queuing. Messages for an inactive connection are dropped silently.
    /// </summary>
    internal void Enqueue(NetworkConnection connection, Channel channel, MessageType type, ReadOnlySpan<byte> payload)
    {
        if (connection.IsActive) connection.Outbox.Add(channel, type, payload);
    }

    /// <summary>Puts the authenticator's judgement into effect.</summary>
    internal void OnAuthenticatorResult(NetworkConnection connection, bool passed)
    {
        // An authenticator may answer late, after the server stopped or the peer left; such
        // answers are ignored.
        if (!Started || !connection.IsActive || !connection.IsServerSide || connection.Manager != manager) return;
        if (connection.IsAuthenticated)
        {
            Debug.LogWarning($"[Net] Client {connection.ClientId} was judged again after it was authenticated; ignored");
            return;
        }
        if (!passed)
        {
            // Raised before the disconnect, so a handler still meets an active connection.
            SafeEvents.Raise(OnAuthenticationResult, connection, false, "server authentication result handler");
            connection.Disconnect(false);
            return;
        }
        // Set first because the steps below depend on it: AnnounceConnection lists authenticated
        // clients and ShouldObserve refuses others. The reliable queue then receives
        // Authenticated, the connection list and the spawns of existing objects, with the new
        // player after them.
        connection.IsAuthenticated = true;
        Debug.Log($"[Net] Client {connection.ClientId} authenticated{(connection.IsLocalClient ? " (this process's own client)" : "")}");
        Enqueue(connection, Channel.Reliable, MessageType.Authenticated, ReadOnlySpan<byte>.Empty);
        AnnounceConnection(connection);
        manager.SceneManager.OnClientAuthenticated(connection);
        RebuildObservers(connection);
        SpawnPlayer(connection);
        SafeEvents.Raise(OnAuthenticationResult, connection, true, "server authentication result handler");
    }

    /// <summary>
    /// Closes the peer but leaves clients and byPeer alone; OnPeerDisconnected removes the entries
    /// when the transport reports the loss. With immediately set, queued messages are thrown away,
    /// otherwise they are handed to the transport before the peer closes.
    /// </summary>
    internal void Disconnect(NetworkConnection connection, bool immediately)
    {
        if (connection.Peer is not { } peer) return;
        if (immediately) connection.Outbox.Clear();
        else FlushConnection(connection);
        manager.Transport.Flush();
        peer.Disconnect();
    }

    /// <summary>The per-tick work after post-tick: changes of synchronized values, observer checks, time-outs.</summary>
    internal void OnTick()
    {
        if (!Started) return;
        // Changes go out before the timed observer checks, so those checks mostly work on objects
        // with nothing pending.
        foreach (var obj in dirty.ToArray()) FlushDirty(obj);
        dirty.Clear();
        // With a value of 15, fourteen ticks pass without a check and the fifteenth makes one.
        // Zero or a negative value counts as 1, a check on each tick.
        if (++ticksSinceObserverRefresh >= Math.Max(1, ObserverRefreshTicks))
        {
            ticksSinceObserverRefresh = 0;
            foreach (var obj in objects.Values.Where(o => o.HasTimedConditions).ToArray()) RebuildObservers(obj);
        }
        DropSlowAuthentications();
    }

    internal void Flush()
    {
        foreach (var conn in clients.Values) FlushConnection(conn);
    }

    /// <summary>
    /// For an object the engine is already destroying: the bookkeeping and Despawn messages still
    /// happen, but no second destruction is requested.
    /// </summary>
    internal void OnObjectDestroyed(NetworkObject networkObject) =>
        DespawnInternal(networkObject, destroyObject: false, tellClients: true);

    /// <summary>
    /// State is assigned before the event is raised, so handlers that read State or Started see the
    /// new value.
    /// </summary>
    private void SetState(LocalConnectionState state)
    {
        State = state;
        SafeEvents.Raise(OnServerConnectionState, state, "server connection state handler");
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (!Started)
        {
            request.Reject();
            return;
        }
        // The request data is two strings, the connection key and then the local token, with
        // nothing after them. Both may be null on the wire, hence the null test on the token
        // below.
        string? key, token;
        try
        {
            var reader = new Reader(request.Data.GetRemainingBytesMemory());
            key = reader.ReadString();
            token = reader.ReadString();
            reader.EnsureEnd();
        }
        catch (MalformedDataException e)
        {
            Debug.LogWarning($"[Net] Refused a connection from {request.RemoteEndPoint}: unreadable request ({e.Message})");
            request.Reject();
            return;
        }
        if (key != manager.Transport.ConnectionKey)
        {
            Debug.LogWarning($"[Net] Refused a connection from {request.RemoteEndPoint}: it speaks another protocol");
            request.Reject();
            return;
        }
        // A missing or different token does not refuse the request by itself; the peer just counts
        // as remote. For inputs of equal length the comparison takes the same time wherever they
        // differ, so timing does not reveal how much of a token matched.
        bool local = token is not null && CryptographicOperations.FixedTimeEquals(
            Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(manager.LocalToken));
        if (AdmitOnlyLocalClient && !local)
        {
            Debug.LogWarning($"[Net] Refused a connection from {request.RemoteEndPoint}: this server admits only its own local client");
            request.Reject();
            return;
        }
        // Accepted peers that have not connected yet hold a place. With a limit of 8, six clients
        // and two waiting peers, 6 + 2 reaches 8 and the next request is refused.
        if (clients.Count + acceptedLocal.Count >= manager.Transport.MaximumClients)
        {
            Debug.LogWarning($"[Net] Refused a connection from {request.RemoteEndPoint}: the server is full");
            request.Reject();
            return;
        }
        // Accept can yield no peer; then nothing is stored and no place is held.
        if (request.Accept() is { } peer) acceptedLocal[peer] = local;
    }

    private void OnPeerConnected(NetPeer peer)
    {
        // Remove reads the local flag and gives up the waiting place in one step; the entry added
        // to clients below takes that place over. A peer without an entry is ignored.
        if (!Started || !acceptedLocal.Remove(peer, out bool local)) return;
        var conn = new NetworkConnection(manager, session, nextClientId++, asServer: true, peer, local)
        {
            ConnectedAt = manager.Now,
        };
        // The outbox hands its finished packets to this delegate, which is bound to this peer.
        // PacketsSent therefore counts packets, each of which may carry several messages.
        conn.Sink = (packet, channel) =>
        {
            Transport.Send(peer, packet, channel);
            Statistics.PacketsSent++;
        };
        clients[conn.ClientId] = conn;
        byPeer[peer] = conn;
        // Welcome carries the client id, the current tick and the local flag. It is queued before
        // the event and the authenticator run, so it precedes whatever they send on the reliable
        // channel.
        var writer = manager.RentWriter();
        writer.WriteInt32(conn.ClientId);
        writer.WriteUInt32(manager.TimeManager.Tick);
        writer.WriteBool(local);
        Enqueue(conn, Channel.Reliable, MessageType.Welcome, writer.AsSpan());
        manager.ReturnWriter(writer);
        SafeEvents.Raise(OnRemoteConnectionState, conn, RemoteConnectionState.Started, "server remote connection state handler");
        // A handler of the event above may have dropped the connection.
        if (!conn.IsActive) return;
        if (manager.Authenticator is { } authenticator)
        {
            try
            {
                authenticator.OnRemoteConnection(conn);
            }
            catch (Exception e)
            {
                // The exception is logged and the connection stays unauthenticated. Unless a
                // result still arrives, DropSlowAuthentications removes it after the time-out.
                Debug.LogException(e, "the authenticator's new-connection hook");
            }
        }
        else
        {
            // Without an authenticator each connection passes at once, through the same path as a
            // judged one.
            OnAuthenticatorResult(conn, true);
        }
    }

    private void OnPeerDisconnected(NetPeer peer)
    {
        // Frees the place of a peer that was accepted but left before it was reported as
        // connected.
        acceptedLocal.Remove(peer);
        if (!byPeer.Remove(peer, out var conn)) return;
        // Made inactive before the event and the despawns, so nothing more is queued for it and
        // ShouldObserve returns false for it.
        conn.IsActive = false;
        clients.Remove(conn.ClientId);
        SafeEvents.Raise(OnRemoteConnectionState, conn, RemoteConnectionState.Stopped, "server remote connection state handler");
        // The objects it owned go with it, newest first. The list is copied because
        // DespawnInternal takes each object off its owner's list, and the test inside skips
        // objects that an earlier despawn already took down.
        foreach (var obj in conn.Objects.OrderByDescending(o => o.ObjectId).ToArray())
            if (obj.IsServerInitialized) DespawnInternal(obj, destroyObject: true, tellClients: true);
        foreach (var obj in objects.Values) obj.ObserverSet.Remove(conn);
        // The others heard of this client through AnnounceConnection, which runs on
        // authentication, so there is nothing to take back for one that never got that far.
        if (conn.IsAuthenticated) SendConnectionsChangedToOthers(conn, added: false);
    }

    private void OnReceived(NetPeer peer, ReadOnlyMemory<byte> packet, Channel channel)
    {
        if (!byPeer.TryGetValue(peer, out var conn)) return;
        Statistics.PacketsReceived++;
        Statistics.BytesReceived += packet.Length;
        var cursor = new FrameCursor(packet);
        // IsActive is tested before each message, so when one of them gets the connection dropped,
        // the rest of the packet is not handled.
        while (conn.IsActive)
        {
            MessageType type;
            ReadOnlyMemory<byte> payload;
            try
            {
                // A framing error leaves the start of the next message unknown, so the rest of the
                // packet is given up. An error inside a payload, caught further down, costs that
                // message alone, because the cursor has already moved past it.
                if (!cursor.Next(out type, out payload)) break;
            }
            catch (MalformedDataException e)
            {
                Malformed(conn, e.Message);
                break;
            }
            Statistics.MessagesReceived++;
            try
            {
                Handle(conn, type, new Reader(payload, manager, asServer: true));
            }
            catch (MalformedDataException e)
            {
                Malformed(conn, $"{type}: {e.Message}");
            }
            catch (Exception e)
            {
                // A failure in handling code is logged and not counted against the client; the
                // loop goes on with the next message.
                Debug.LogException(e, $"a {type} message from client {conn.ClientId}");
            }
        }
    }

    private void Handle(NetworkConnection conn, MessageType type, Reader reader)
    {
        switch (type)
        {
            case MessageType.Ping:
                HandlePing(conn, reader);
                break;
            case MessageType.ServerRpc:
                HandleServerRpc(conn, reader);
                break;
            case MessageType.Broadcast:
                ushort id = reader.ReadUInt16();
                // A false result is counted as a refusal; the logged reason is chosen by whether
                // the sender is authenticated.
                if (!broadcasts.Dispatch(id, reader, conn, conn.IsAuthenticated))
                    Refused(conn, conn.IsAuthenticated ? $"broadcast {id} has no handler" : $"broadcast {id} needs an authenticated sender");
                break;
            case MessageType.ScenesLoaded:
                if (!conn.IsAuthenticated) Refused(conn, "scene report before authentication");
                else manager.SceneManager.OnClientReportedScenes(conn, reader);
                break;
            default:
                // Types that are unknown or meant for the other direction end up in OnReceived's
                // catch and count as malformed.
                throw new MalformedDataException($"a client may not send message type {(byte)type}");
        }
    }

    /// <summary>
    /// Returns the client's timestamp unchanged together with the server tick, so the client can
    /// work out the round trip on its own clock. It is answered before authentication too, and a
    /// lost Pong is not resent.
    /// </summary>
    private void HandlePing(NetworkConnection conn, Reader reader)
    {
        long timestamp = reader.ReadInt64();
        reader.EnsureEnd();
        var writer = manager.RentWriter();
        writer.WriteInt64(timestamp);
        writer.WriteUInt32(manager.TimeManager.Tick);
        Enqueue(conn, Channel.Unreliable, MessageType.Pong, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    private void HandleServerRpc(NetworkConnection conn, Reader reader)
    {
        // The header is read before the authentication test, so a message that is too short counts
        // as malformed whoever sent it. What follows the header is left in the reader for Invoke.
        int objectId = reader.ReadInt32();
        byte behaviourIndex = reader.ReadByte();
        byte rpcIndex = reader.ReadByte();
        if (!conn.IsAuthenticated)
        {
            Refused(conn, "server call before authentication");
            return;
        }
        // A call may cross the object's despawn on the wire; that is no fault of the sender.
        if (!objects.TryGetValue(objectId, out var obj)) return;
        // The owner is let through even when it is not in the observer set.
        if (!obj.ObserverSet.Contains(conn) && obj.Owner != conn)
        {
            Refused(conn, $"server call on {obj}, which it does not observe");
            return;
        }
        // A wrong index is malformed data, while a missing right is a refusal, and the two are
        // counted apart. With two behaviours, 0 and 1 are valid and 2 throws.
        if (behaviourIndex >= obj.Behaviours.Count) throw new MalformedDataException($"{obj} has no behaviour {behaviourIndex}");
        var rpc = obj.Behaviours[behaviourIndex].GetRpc(rpcIndex);
        // The pattern fails for null as well as for another kind, so a client cannot trigger a
        // call meant to run on observers or on a target.
        if (rpc is not { Kind: RpcKind.Server })
            throw new MalformedDataException($"{obj.Behaviours[behaviourIndex].GetType().Name} has no server call {rpcIndex}");
        if (rpc.RequireOwnership && obj.Owner != conn)
        {
            Refused(conn, $"server call {rpcIndex} of {rpc.Behaviour.GetType().Name} on {obj} is for its owner only");
            return;
        }
        rpc.Invoke(reader, conn);
    }

    /// <summary>
    /// Counted in the server statistics and on the connection. The connection's count also decides
    /// whether the line is still logged.
    /// </summary>
    private void Malformed(NetworkConnection conn, string reason)
    {
        Statistics.MalformedMessages++;
        conn.MalformedCount++;
        LogProblem(conn, conn.MalformedCount, $"Dropped a malformed message from client {conn.ClientId}: {reason}");
    }

    private void Refused(NetworkConnection conn, string reason)
    {
        Statistics.RefusedMessages++;
        conn.RefusedCount++;
        LogProblem(conn, conn.RefusedCount, $"Refused a message from client {conn.ClientId}: {reason}");
    }

    /// <summary>
    /// The 20th problem is logged along with a closing notice, and the 21st is silent. Malformed
    /// and refused messages keep separate counts, so one connection can cause up to 40 problem
    /// lines and two notices.
    /// </summary>
    private static void LogProblem(NetworkConnection conn, int count, string text)
    {
        if (count <= LoggedProblemsPerConnection) Debug.LogWarning($"[Net] {text}");
        if (count == LoggedProblemsPerConnection)
            Debug.LogWarning($"[Net] Further problems with client {conn.ClientId} are counted without a log line");
    }

    /// <summary>
    /// Compares what the connection should see with what it has been told, and sends a message on a
    /// difference alone, so repeated calls cost no traffic.
    /// </summary>
    private void UpdateObservation(NetworkObject obj, NetworkConnection conn)
    {
        if (!obj.IsServerInitialized) return;
        bool should = ShouldObserve(obj, conn);
        bool has = obj.ObserverSet.Contains(conn);
        if (should && !has)
        {
            // Pending changes go to the existing observers before the newcomer joins. Otherwise
            // the newcomer would get the new values in full with its Spawn and then once more as a
            // delta on the next tick.
            if (dirty.Remove(obj)) FlushDirty(obj);
            obj.ObserverSet.Add(conn);
            SendSpawn(obj, conn);
        }
        else if (!should && has)
        {
            obj.ObserverSet.Remove(conn);
            var writer = manager.RentWriter();
            writer.WriteInt32(obj.ObjectId);
            Enqueue(conn, Channel.Reliable, MessageType.Despawn, writer.AsSpan());
            manager.ReturnWriter(writer);
        }
    }

    /// <summary>
    /// Authenticated connections only. A host's own client sees everything (its one instance is the server's),
    /// an owner its own objects, and everyone else what the scene and the conditions allow.
    /// </summary>
    private static bool ShouldObserve(NetworkObject obj, NetworkConnection conn)
    {
        if (!conn.IsActive || !conn.IsAuthenticated) return false;
        // Tested before scene and conditions, so neither can hide an object from its owner or from
        // the host's own client.
        if (conn.IsLocalClient || obj.Owner == conn) return true;
        if (obj.IsSceneObject && !conn.IsInScene(obj.SceneName!)) return false;
        // The conditions must all hold; the first that fails ends the check, and an object without
        // conditions is visible.
        foreach (var condition in obj.ObserverConditions)
        {
            try
            {
                if (!condition.ConditionMet(conn)) return false;
            }
            catch (Exception e)
            {
                // A condition that throws counts as not met, so the object stays hidden from this
                // connection.
                Debug.LogException(e, $"observer condition {condition.GetType().Name} of {obj}");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Writes what a client needs to create the object: id, origin (1 with scene name and index, or
    /// 0 with template id), owner, first-object flag, pose, and the full synchronized values. The
    /// reader has to take the fields in this order.
    /// </summary>
    private void SendSpawn(NetworkObject obj, NetworkConnection conn)
    {
        var writer = manager.RentWriter();
        writer.WriteInt32(obj.ObjectId);
        if (obj.IsSceneObject)
        {
            writer.WriteByte(1);
            writer.WriteString(obj.SceneName);
            writer.WriteInt32(obj.SceneIndex);
        }
        else
        {
            writer.WriteByte(0);
            writer.WriteInt32(obj.TemplateId);
        }
        writer.WriteConnection(obj.Owner);
        writer.WriteBool(obj.Owner?.FirstObject == obj);
        writer.WriteVector3(manager.ToWire(obj.Transform.Position));
        writer.WriteQuaternionExact(obj.Transform.Rotation);
        // This count and the member counts below travel as one byte, so an object can have at most
        // 255 behaviours and a behaviour at most 255 synchronized members.
        writer.WriteByte((byte)obj.Behaviours.Count);
        foreach (var behaviour in obj.Behaviours)
        {
            writer.WriteByte((byte)behaviour.SyncMembers.Count);
            foreach (var member in behaviour.SyncMembers)
            {
                // The flag is written for withheld members too, which keeps positions aligned.
                // With three members of which the second is for the owner, another client gets 3,
                // then 1 and a value, 0, and 1 and a value.
                bool include = member.ReadPermission == Sync.ReadPermission.Observers || conn == obj.Owner;
                writer.WriteBool(include);
                if (include) member.WriteFull(writer);
            }
        }
        Enqueue(conn, Channel.Reliable, MessageType.Spawn, writer.AsSpan());
        manager.ReturnWriter(writer);
        // Buffered calls are queued after the Spawn and on the same reliable channel, whatever the
        // call's own channel is, so the object is announced before calls on it.
        foreach (var behaviour in obj.Behaviours)
            foreach (var rpc in behaviour.Rpcs)
            {
                if (rpc.BufferedPayload is not { } buffered) continue;
                if (rpc.ExcludeOwner && conn == obj.Owner) continue;
                if (rpc.ExcludeServer && conn.IsLocalClient) continue;
                Enqueue(conn, Channel.Reliable, MessageType.ObserversRpc, buffered);
            }
    }

    /// <summary>Sends the object's changed values to its observers: the owner also gets its owner-only ones.</summary>
    private void FlushDirty(NetworkObject obj)
    {
        // Also reached from UpdateObservation ahead of the tick.
        if (!obj.IsServerInitialized) return;
        var changed = obj.Behaviours.SelectMany(b => b.SyncMembers).Where(m => m.IsDirty).ToArray();
        if (changed.Length == 0) return;
        var forObservers = changed.Where(m => m.ReadPermission == Sync.ReadPermission.Observers).ToArray();
        // True when at least one changed member is not for observers in general. If the one change
        // is such a member, observerPayload is null and the owner alone gets a message, provided
        // it observes the object.
        bool ownerDiffers = forObservers.Length != changed.Length;
        var observerPayload = forObservers.Length > 0 ? ChangesPayload(obj, forObservers) : null;
        var ownerPayload = ownerDiffers ? ChangesPayload(obj, changed) : observerPayload;
        foreach (var conn in obj.ObserverSet)
        {
            var payload = conn == obj.Owner ? ownerPayload : observerPayload;
            if (payload is not null) Enqueue(conn, Channel.Reliable, MessageType.SyncValues, payload.AsSpan());
        }
        if (observerPayload is not null) manager.ReturnWriter(observerPayload);
        // When ownerDiffers is false both variables hold the same writer, which was returned on
        // the line above; returning it again would put it in the pool twice.
        if (ownerDiffers && ownerPayload is not null) manager.ReturnWriter(ownerPayload);
        // Cleared after both payloads are written, because the owner's payload writes the shared
        // members' deltas a second time.
        foreach (var member in changed) member.ClearDirty();
    }

    /// <summary>
    /// Writes the object id and the number of changes, then component index, member index and delta
    /// for each. Two changes on object 7 give 7, 2 and two such groups. The caller must return the
    /// writer.
    /// </summary>
    private Writer ChangesPayload(NetworkObject obj, IReadOnlyList<Sync.SyncBase> members)
    {
        var writer = manager.RentWriter();
        writer.WriteInt32(obj.ObjectId);
        writer.WriteInt32(members.Count);
        foreach (var member in members)
        {
            writer.WriteByte(member.Behaviour.ComponentIndex);
            writer.WriteByte(member.Index);
            member.WriteDelta(writer);
        }
        return writer;
    }

    private void DespawnInternal(NetworkObject obj, bool destroyObject, bool tellClients)
    {
        // The id must still map to this very object, so a repeated call does nothing. The entry is
        // removed before anything else runs, which also stops the nested call from
        // OnObjectDestroyed when the object is destroyed below.
        if (!objects.TryGetValue(obj.ObjectId, out var found) || found != obj) return;
        objects.Remove(obj.ObjectId);
        dirty.Remove(obj);
        if (obj.IsClientInitialized) manager.ClientManager.StopHostObject(obj);
        if (tellClients)
        {
            var writer = manager.RentWriter();
            writer.WriteInt32(obj.ObjectId);
            // The host's own client is skipped because it shares the server's instance, whose
            // client side StopHostObject has just ended.
            foreach (var conn in obj.ObserverSet)
                if (!conn.IsLocalClient) Enqueue(conn, Channel.Reliable, MessageType.Despawn, writer.AsSpan());
            manager.ReturnWriter(writer);
        }
        obj.StopServerSide();
        obj.Owner?.RemoveObject(obj);
        // Read before ClearNetworkState, as is Owner above, so neither depends on what the reset
        // leaves behind.
        bool sceneObject = obj.IsSceneObject;
        obj.ClearNetworkState();
        // Stops when the caller asked to keep the object or its destruction is already under way.
        if (!destroyObject || obj.Destroyed || obj.DestroyRequested) return;
        // Scene objects are switched off, not destroyed, so they remain in their scene.
        if (sceneObject) obj.GameObject.SetActive(false);
        else EngineObject.Destroy(obj.GameObject);
    }

    /// <summary>
    /// The newcomer gets the whole list, itself included, and the others get the newcomer alone. If
    /// 3 joins 0 and 2, client 3 is told that 0, 2 and 3 were added, while 0 and 2 are told that 3
    /// was.
    /// </summary>
    private void AnnounceConnection(NetworkConnection connection)
    {
        var writer = manager.RentWriter();
        writer.WriteArray(clients.Values.Where(c => c.IsAuthenticated).Select(c => c.ClientId).ToArray());
        writer.WriteArray(Array.Empty<int>());
        Enqueue(connection, Channel.Reliable, MessageType.ConnectionsChanged, writer.AsSpan());
        manager.ReturnWriter(writer);
        SendConnectionsChangedToOthers(connection, added: true);
    }

    /// <summary>
    /// The message is two arrays, added ids and then removed ids, one of them empty here. The
    /// subject is left out: a joining client gets its list from AnnounceConnection and a leaving
    /// one is gone.
    /// </summary>
    private void SendConnectionsChangedToOthers(NetworkConnection subject, bool added)
    {
        var writer = manager.RentWriter();
        writer.WriteArray(added ? new[] { subject.ClientId } : Array.Empty<int>());
        writer.WriteArray(added ? Array.Empty<int>() : new[] { subject.ClientId });
        foreach (var conn in clients.Values)
            if (conn.IsAuthenticated && conn != subject) Enqueue(conn, Channel.Reliable, MessageType.ConnectionsChanged, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    private void SpawnPlayer(NetworkConnection connection)
    {
        // An empty template name means no player object. The connection may also have been dropped
        // by code that ran earlier in OnAuthenticatorResult.
        if (string.IsNullOrEmpty(PlayerTemplate) || !connection.IsActive) return;
        if (manager.Templates.Get(PlayerTemplate) is null)
        {
            Debug.LogError($"[Net] The player template '{PlayerTemplate}' is not a spawnable template; client {connection.ClientId} has no player object");
            return;
        }
        Spawn(PlayerTemplate, Vector3.Zero, Quaternion.Identity, connection);
    }

    private void DropSlowAuthentications()
    {
        double now = manager.Now;
        foreach (var conn in clients.Values.ToArray())
        {
            // The time-out is inclusive: with 15 seconds, a connection made at 100 is dropped on
            // the first tick at or after 115.
            if (conn.IsAuthenticated || now - conn.ConnectedAt < AuthenticationTimeout) continue;
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
                $"[Net] Client {conn.ClientId} did not authenticate within {AuthenticationTimeout:0.#} s and was dropped"));
            conn.Disconnect(true);
            // The connection can stay in clients until the transport reports the disconnect. With
            // this value the elapsed time is hugely negative, so later ticks do not warn about it
            // or drop it again.
            conn.ConnectedAt = double.MaxValue;
        }
    }

    /// <summary>
    /// Writes the two-byte id of T and then the message. On success the caller owns the writer and
    /// must return it; when writing throws, as it does for a type without a registered writer, the
    /// writer is returned here and the exception goes on to the caller.
    /// </summary>
    private Writer BroadcastPayload<T>(T message)
    {
        var writer = manager.RentWriter();
        writer.WriteUInt16(BroadcastTable.IdOf<T>());
        try
        {
            writer.Write(message);
        }
        catch
        {
            manager.ReturnWriter(writer);
            throw;
        }
        return writer;
    }

    /// <summary>
    /// Packs the queued messages into packets and passes them to the sink, with the size limit for
    /// unreliable packets taken from this peer. Does nothing when the queue is empty or the
    /// connection has no sink or peer.
    /// </summary>
    private void FlushConnection(NetworkConnection conn)
    {
        if (conn.Outbox.IsEmpty || conn.Sink is null || conn.Peer is null) return;
        Statistics.BytesSent += conn.Outbox.Flush(conn.Sink, Transport.MaxUnreliableBytes(conn.Peer));
    }
}
