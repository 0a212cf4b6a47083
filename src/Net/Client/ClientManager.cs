/*
 * Runs the client half of a network session on top of a transport. Transport callbacks move the
 * state from Starting to Started and hand packets to OnReceived, which cuts them into messages
 * that Handle passes to one method per message type. Outgoing messages gather in one outbox and
 * leave only when Flush runs. A session becomes usable in steps: the transport connects, Welcome
 * sets Connection, and Authenticated marks it as admitted. On a host, the server's own connections
 * and objects are used in place of copies, so many paths branch on whether a server runs here or
 * has initialized the object. Both ways of ending a session go through TearDown.
 */
using Engine.Logging;
using Engine.Objects;
using Net.Connections;
using Net.Objects;
using Net.Protocol;
using Net.Rpcs;
using Net.Serializing;
using Net.Transporting;

namespace Net.Client;

/// <summary>
/// The client side of a manager: connects to a server, follows its own and the other players' connections,
/// builds the copies of the objects the server spawns for it, applies their synchronized values and calls, and
/// measures the round trip. On a host it drives the client side of the server's own instances.
/// </summary>
public sealed class ClientManager
{
    /// <summary>
    /// Malformed messages that get a log line in one session; later ones are only counted.
    /// </summary>
    private const int LoggedProblems = 20;

    private readonly NetworkManager manager;
    private readonly Dictionary<int, NetworkConnection> clients = new();
    /// <summary>
    /// On a host the values are the server's own instances; otherwise they are template copies or
    /// scene objects that this client took over.
    /// </summary>
    private readonly Dictionary<int, NetworkObject> objects = new();
    private readonly BroadcastTable broadcasts = new();
    /// <summary>
    /// Messages wait here between frames; TearDown empties it, so nothing queued for one server
    /// reaches the next.
    /// </summary>
    private readonly Outbox outbox = new();
    private readonly PacketSink sink;
    /// <summary>
    /// The lowest value makes any ping interval count as elapsed.
    /// </summary>
    private double lastPingAt = double.MinValue;
    private int problems;
    /// <summary>
    /// Goes up with each successful start and is passed to every view NewView makes, so a view
    /// carries the number of the session it was made in.
    /// </summary>
    private int session;

    internal ClientManager(NetworkManager manager)
    {
        this.manager = manager;
        // The transport is read once here: the callbacks and the sink stay bound to this instance,
        // so the manager needs its transport before it creates this object.
        var transport = manager.Transport;
        transport.ClientConnected = OnTransportConnected;
        transport.ClientDisconnected = OnTransportDisconnected;
        transport.ClientReceived = OnReceived;
        // Called for each packet the outbox builds during Flush. Packets are counted here, while
        // their bytes are added from the total that Flush gets back.
        sink = (packet, channel) =>
        {
            transport.SendToServer(packet, channel);
            Statistics.PacketsSent++;
        };
    }

    /// <summary>
    /// Changes only through SetState, so each change also raises OnClientConnectionState.
    /// </summary>
    public LocalConnectionState State { get; private set; } = LocalConnectionState.Stopped;

    public bool Started => State == LocalConnectionState.Started;

    /// <summary>This client's own connection, known once the server has greeted it.</summary>
    public NetworkConnection? Connection { get; private set; }

    /// <summary>The connections of every authenticated player the server told this client about, its own included.</summary>
    public IReadOnlyDictionary<int, NetworkConnection> Clients => clients;

    /// <summary>The objects spawned on this client, by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => objects;

    /// <summary>
    /// Reset when a new connection starts, not when one ends, so the figures of the last session
    /// can still be read after it.
    /// </summary>
    public NetworkStatistics Statistics { get; } = new();

    /// <summary>Why the last connection ended, or null while none has.</summary>
    public string? LastDisconnectReason { get; private set; }

    public event Action<LocalConnectionState>? OnClientConnectionState;

    /// <summary>The server authenticated this client.</summary>
    public event Action? OnAuthenticated;

    /// <summary>Another player's connection appeared (Started) or went away (Stopped).</summary>
    public event Action<NetworkConnection, RemoteConnectionState>? OnRemoteConnectionState;

    /// <summary>Connects to the transport's client address and port.</summary>
    public bool StartConnection()
    {
        // A second start changes nothing: it returns true when the client is already connected,
        // and false while it is still starting or stopping.
        if (State != LocalConnectionState.Stopped)
        {
            Debug.LogWarning("[Net] The client is already running");
            return State == LocalConnectionState.Started;
        }
        // Comes before the Starting state is raised, so an authenticator that follows the states
        // while being prepared sees this start too.
        manager.PrepareAuthenticator();
        LastDisconnectReason = null;
        // Must be set before the transport starts, because OnTransportConnected moves to Started
        // only from Starting.
        SetState(LocalConnectionState.Starting);
        // Only this process's own server may learn the token that marks its local client.
        string? token = manager.IsServerStarted ? manager.LocalToken : null;
        if (!manager.Transport.StartClient(Transport.BuildConnectPayload(manager.Transport.ConnectionKey, token)))
        {
            // State handlers see Starting followed by Stopped, while LastDisconnectReason stays
            // null because no connection existed.
            SetState(LocalConnectionState.Stopped);
            return false;
        }
        Statistics.Reset();
        problems = 0;
        session++;
        return true;
    }

    /// <summary>
    /// The address and port stay on the transport, so a later call without arguments connects to
    /// the same place.
    /// </summary>
    public bool StartConnection(string address, ushort port)
    {
        manager.Transport.ClientAddress = address;
        manager.Transport.Port = port;
        return StartConnection();
    }

    /// <summary>Leaves the server (telling it so) and stops the client side of every object.</summary>
    public void StopConnection()
    {
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        // Handlers of Stopping run before TearDown and can still read Connection and the objects.
        // From here on Started is false, so sends made during the teardown are dropped, and a
        // disconnect reported by the transport is ignored.
        SetState(LocalConnectionState.Stopping);
        LastDisconnectReason ??= "stopped by this client";
        TearDown();
        manager.Transport.StopClient();
        SetState(LocalConnectionState.Stopped);
    }

    /// <summary>
    /// The plain handler is passed beside its wrapper because UnregisterBroadcast gets only that
    /// handler to find the entry by. The wrapper drops the sender, which is null on a client.
    /// </summary>
    public void RegisterBroadcast<T>(Action<T> handler) =>
        broadcasts.Add<T>(handler, (_, message) => handler(message), requireAuthentication: false);

    public void UnregisterBroadcast<T>(Action<T> handler) => broadcasts.Remove<T>(handler);

    /// <summary>Sends a broadcast to the server.</summary>
    public void Broadcast<T>(T message, Channel channel = Channel.Reliable)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        var writer = manager.RentWriter();
        try
        {
            // The id goes first because the receiving side reads it to pick the handlers before it
            // reads the message, as the Broadcast case of Handle does.
            writer.WriteUInt16(BroadcastTable.IdOf<T>());
            writer.Write(message);
            outbox.Add(channel, MessageType.Broadcast, writer.AsSpan());
        }
        finally
        {
            // The writer goes back even when writing the message throws, and only after the outbox
            // has taken the span over its contents.
            manager.ReturnWriter(writer);
        }
    }

    /// <summary>
    /// This client's view of a connection. One the server has not announced (or has just dropped) resolves to a
    /// stand-in equal to the view it would have had, so keys sent by client id still find their entries.
    /// </summary>
    internal NetworkConnection ResolveConnection(int clientId)
    {
        // On a host the server's connection wins, so both sides compare and key by the same
        // instance.
        if (manager.IsServerStarted && manager.ServerManager.GetConnection(clientId) is { } shared) return shared;
        if (clients.TryGetValue(clientId, out var conn)) return conn;
        return NewView(clientId, isLocalClient: false, authenticated: true);
    }

    internal NetworkObject? GetObject(int objectId) => objects.GetValueOrDefault(objectId);

    internal void SendServerRpc(ReadOnlySpan<byte> payload, Channel channel) => SendToServer(MessageType.ServerRpc, payload, channel);

    internal void SendToServer(MessageType type, ReadOnlySpan<byte> payload, Channel channel = Channel.Reliable)
    {
        // Dropped without a warning when not connected, unlike Broadcast, so objects may call this
        // while the client is stopping.
        if (Started) outbox.Add(channel, type, payload);
    }

    /// <summary>Per frame: pings the server at the ping interval.</summary>
    internal void Update()
    {
        // Started only means that the transport is connected; Connection stays null until Welcome,
        // and no ping goes out before that.
        if (!Started || Connection is null) return;
        if (manager.Now - lastPingAt >= manager.TimeManager.PingInterval) SendPing();
    }

    internal void Flush()
    {
        if (outbox.IsEmpty) return;
        // The unreliable size limit is asked for at each flush rather than stored.
        Statistics.BytesSent += outbox.Flush(sink, manager.Transport.MaxUnreliableBytesToServer());
    }

    /// <summary>The server despawned one of its own instances on a host: stop its client side first.</summary>
    internal void StopHostObject(NetworkObject networkObject)
    {
        // Also used by TearDown and HandleDespawn. Only the client side ends: the network state
        // and the game object stay, since the server still owns them.
        objects.Remove(networkObject.ObjectId);
        networkObject.StopClientSide();
    }

    internal void OnObjectDestroyed(NetworkObject networkObject)
    {
        // The server side looks after its own instances, so only a pure client's copies are
        // cleaned up here.
        if (networkObject.IsServerInitialized) return;
        // The entry is removed only if it is this very instance; the id may be unset or already
        // belong to another object.
        if (objects.TryGetValue(networkObject.ObjectId, out var found) && found == networkObject) objects.Remove(networkObject.ObjectId);
        networkObject.StopClientSide();
        networkObject.ClientOwner?.RemoveObject(networkObject);
        // Comes last, because the steps above still need the object id and the owner.
        networkObject.ClearNetworkState();
    }

    private void SetState(LocalConnectionState state)
    {
        // Stored before the event, so a handler that reads State sees the new value.
        State = state;
        SafeEvents.Raise(OnClientConnectionState, state, "client connection state handler");
    }

    private void OnTransportConnected()
    {
        // A connect that arrives after the client was stopped finds another state and is ignored.
        if (State == LocalConnectionState.Starting) SetState(LocalConnectionState.Started);
    }

    private void OnTransportDisconnected(string reason)
    {
        // StopConnection sets Stopping before it closes the transport, so a disconnect caused by
        // that call ends here and does not replace the reason or tear down twice.
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        // Set before the state event, so handlers of Stopping and Stopped can read why the
        // connection ended.
        LastDisconnectReason = reason;
        Debug.Log($"[Net] Disconnected from the server: {LastDisconnectReason}");
        SetState(LocalConnectionState.Stopping);
        TearDown();
        manager.Transport.StopClient();
        SetState(LocalConnectionState.Stopped);
    }

    private void TearDown()
    {
        // Works on a snapshot because both branches remove entries from the dictionary. The
        // highest id goes first: ids 3, 7 and 12 stop as 12, 7, 3.
        foreach (var obj in objects.Values.OrderByDescending(o => o.ObjectId).ToArray())
        {
            if (obj.IsServerInitialized) StopHostObject(obj);
            else Deinitialize(obj);
        }
        objects.Clear();
        outbox.Clear();
        clients.Clear();
        // Cleared after the objects have stopped, so their stop code can still ask for this
        // client's connection.
        Connection = null;
        manager.SceneManager.OnClientStopped();
        manager.TimeManager.ResetRoundTrip();
        lastPingAt = double.MinValue;
    }

    private void SendPing()
    {
        lastPingAt = manager.Now;
        var writer = manager.RentWriter();
        // The server sends this timestamp back in its Pong, so no list of open pings is needed,
        // and a lost ping is simply followed by the next one.
        writer.WriteInt64(Timing.TimeManager.Timestamp());
        outbox.Add(Channel.Unreliable, MessageType.Ping, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    private void OnReceived(ReadOnlyMemory<byte> packet, Channel channel)
    {
        if (State == LocalConnectionState.Stopped) return;
        Statistics.PacketsReceived++;
        Statistics.BytesReceived += packet.Length;
        var cursor = new FrameCursor(packet);
        // The state is checked again for each message because handling one may stop the client;
        // the rest of the packet is then dropped.
        while (State != LocalConnectionState.Stopped)
        {
            MessageType type;
            ReadOnlyMemory<byte> payload;
            try
            {
                if (!cursor.Next(out type, out payload)) break;
            }
            catch (MalformedDataException e)
            {
                // Once the framing is broken the start of the next message is unknown, so the rest
                // of the packet is given up.
                Malformed(e.Message);
                break;
            }
            Statistics.MessagesReceived++;
            try
            {
                Handle(type, new Reader(payload, manager, asServer: false));
            }
            catch (MalformedDataException e)
            {
                // The cursor has already moved past this message, so a bad payload costs only
                // itself and the loop goes on.
                Malformed($"{type}: {e.Message}");
            }
            catch (Exception e)
            {
                // Faults other than malformed data, such as an exception from game code, are
                // logged in full and not counted as malformed; the next message is still handled.
                Debug.LogException(e, $"a {type} message from the server");
            }
        }
    }

    private void Handle(MessageType type, Reader reader)
    {
        switch (type)
        {
            case MessageType.Welcome: HandleWelcome(reader); break;
            case MessageType.Pong: HandlePong(reader); break;
            case MessageType.Authenticated: HandleAuthenticated(reader); break;
            case MessageType.ConnectionsChanged: HandleConnectionsChanged(reader); break;
            case MessageType.Spawn: HandleSpawn(reader); break;
            case MessageType.Despawn: HandleDespawn(reader); break;
            case MessageType.SyncValues: HandleSyncValues(reader); break;
            case MessageType.ObserversRpc: HandleRpc(reader, RpcKind.Observers); break;
            case MessageType.TargetRpc: HandleRpc(reader, RpcKind.Target); break;
            case MessageType.Ownership: HandleOwnership(reader); break;
            case MessageType.LoadScenes: manager.SceneManager.OnServerAskedLoad(reader); break;
            case MessageType.UnloadScenes: manager.SceneManager.OnServerAskedUnload(reader); break;
            case MessageType.Broadcast:
                ushort id = reader.ReadUInt16();
                // The sender is null because it is the server, which counts as authenticated.
                broadcasts.Dispatch(id, reader, null, senderAuthenticated: true);
                break;
            default:
                // Also catches the types that only a client sends, such as Ping and ServerRpc.
                throw new MalformedDataException($"a server may not send message type {(byte)type}");
        }
    }

    private void HandleWelcome(Reader reader)
    {
        int clientId = reader.ReadInt32();
        uint tick = reader.ReadUInt32();
        bool isLocalClient = reader.ReadBool();
        // Everything is read and checked before any field changes, so a malformed greeting leaves
        // the client as it was.
        reader.EnsureEnd();
        if (clientId < 0) throw new MalformedDataException($"client id {clientId}");
        // On a host this client adopts the connection the server already holds for it, but only if
        // the greeting says it is the local one.
        var own = manager.IsServerStarted && isLocalClient ? manager.ServerManager.GetConnection(clientId) : null;
        Connection = own ?? NewView(clientId, isLocalClient, authenticated: false);
        clients[clientId] = Connection;
        // A host shares one tick with its server, and the value in the message is already older
        // than the running one.
        if (!manager.IsServerStarted) manager.TimeManager.Tick = tick;
        // Measures the round trip at once instead of waiting for the next Update.
        SendPing();
    }

    private void HandlePong(Reader reader)
    {
        long sent = reader.ReadInt64();
        uint serverTick = reader.ReadUInt32();
        reader.EnsureEnd();
        // The round trip is measured on a host too, but its tick is not adjusted, as the server
        // there sets it.
        manager.TimeManager.OnPong(sent, serverTick, followServerTick: !manager.IsServerStarted);
    }

    private void HandleAuthenticated(Reader reader)
    {
        reader.EnsureEnd();
        if (Connection is null) throw new MalformedDataException("authenticated before the greeting");
        Connection.IsAuthenticated = true;
        SafeEvents.Raise(OnAuthenticated, "client authenticated handler");
    }

    private void HandleConnectionsChanged(Reader reader)
    {
        var added = reader.ReadArray<int>() ?? Array.Empty<int>();
        var removed = reader.ReadArray<int>() ?? Array.Empty<int>();
        reader.EnsureEnd();
        foreach (int id in added)
        {
            if (id < 0) throw new MalformedDataException($"client id {id}");
            // Must be read before the entry is written below; otherwise each id would look known
            // and no Started event would be raised.
            bool known = clients.ContainsKey(id);
            var conn = ResolveConnection(id);
            clients[id] = conn;
            if (conn != Connection && !known) SafeEvents.Raise(OnRemoteConnectionState, conn, RemoteConnectionState.Started, "client remote connection state handler");
        }
        foreach (int id in removed)
        {
            // Unknown ids are skipped, and this client's own id leaves the table without an event.
            if (!clients.Remove(id, out var conn) || conn == Connection) continue;
            // A connection shared with the server on a host is left for the server to mark. A view
            // is marked before the event, so handlers see it as inactive.
            if (!conn.IsServerSide) conn.IsActive = false;
            SafeEvents.Raise(OnRemoteConnectionState, conn, RemoteConnectionState.Stopped, "client remote connection state handler");
        }
    }

    private void HandleSpawn(Reader reader)
    {
        int objectId = reader.ReadInt32();
        byte kind = reader.ReadByte();
        int templateId = -1, sceneIndex = -1;
        string? sceneName = null;
        // Kind 0 carries a template to copy, kind 1 the scene name and index of an object that
        // already exists here.
        switch (kind)
        {
            case 0:
                templateId = reader.ReadInt32();
                break;
            case 1:
                sceneName = reader.ReadString() ?? throw new MalformedDataException("scene object without a scene");
                sceneIndex = reader.ReadInt32();
                break;
            default:
                throw new MalformedDataException($"spawn kind {kind}");
        }
        // These reads follow the order on the wire and must all happen, even for a scene object,
        // which does not use the position and rotation, because the states come after them.
        var owner = reader.ReadConnection();
        bool isFirstObject = reader.ReadBool();
        var position = manager.FromWire(reader.ReadVector3());
        var rotation = reader.ReadQuaternionExact();

        if (manager.IsServerStarted)
        {
            // A host: the server's instance is this client's copy too.
            var shared = manager.ServerManager.GetObject(objectId);
            // Skipped when the server no longer has the object or its client side already runs.
            if (shared is null || shared.IsClientInitialized) return;
            ReadStates(shared, reader);
            objects[objectId] = shared;
            shared.ClientOwner = shared.Owner;
            ApplyStates(shared);
            shared.StartClientSide();
            return;
        }

        if (objects.ContainsKey(objectId)) throw new MalformedDataException($"object {objectId} is already spawned");
        var obj = sceneName is null ? BuildFromTemplate(templateId, position, rotation) : FindSceneObject(sceneName, sceneIndex);
        // ReadStates compares the behaviour counts with the server's, so the behaviours must be
        // collected first.
        obj.CollectBehaviours();
        try
        {
            ReadStates(obj, reader);
        }
        catch
        {
            // A copy made just above is destroyed again, while a scene object belongs to its scene
            // and stays.
            if (!obj.IsSceneObject) EngineObject.Destroy(obj.GameObject);
            throw;
        }
        // Identity, owner and the table entry are set before the values are applied and the client
        // side starts, so code run by those steps finds the object fully registered.
        obj.NetworkManager = manager;
        obj.ObjectId = objectId;
        obj.Owner = owner;
        obj.ClientOwner = owner;
        objects[objectId] = obj;
        owner?.AddObjectAsClient(obj, isFirstObject);
        ApplyStates(obj);
        obj.StartClientSide();
    }

    private NetworkObject BuildFromTemplate(int templateId, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var template = manager.Templates.Get(templateId) ?? throw new MalformedDataException($"no spawnable template {templateId}");
        var go = EngineObject.Instantiate(template, position, rotation);
        // Copies live outside the scenes, so a scene load on this client never takes the server's objects away.
        EngineObject.DontDestroyOnLoad(go);
        // Relies on each spawnable template having its NetworkObject on the root object.
        return go.GetComponent<NetworkObject>()!;
    }

    private NetworkObject FindSceneObject(string sceneName, int sceneIndex)
    {
        var obj = manager.SceneManager.FindClientSceneObject(sceneName, sceneIndex)
            ?? throw new MalformedDataException($"scene '{sceneName}' has no networked object {sceneIndex} here");
        if (obj.IsSpawned) throw new MalformedDataException($"scene object {sceneIndex} of '{sceneName}' is already spawned");
        obj.SceneName = sceneName;
        obj.SceneIndex = sceneIndex;
        // Deinitialize switches scene objects off when they despawn, so a later spawn has to
        // switch them on again.
        if (!obj.GameObject.ActiveSelf) obj.GameObject.SetActive(true);
        return obj;
    }

    /// <summary>Reads the full state of every behaviour into pending slots; any fault leaves the object untouched.</summary>
    private static void ReadStates(NetworkObject obj, Reader reader)
    {
        try
        {
            byte count = reader.ReadByte();
            // Values are matched by position alone, so a different count would make every later
            // read land on the wrong member.
            if (count != obj.Behaviours.Count) throw new MalformedDataException($"{obj.Name} has {obj.Behaviours.Count} networked behaviours here, {count} on the server");
            foreach (var behaviour in obj.Behaviours)
            {
                byte members = reader.ReadByte();
                if (members != behaviour.SyncMembers.Count)
                    throw new MalformedDataException($"{behaviour.GetType().Name} has {behaviour.SyncMembers.Count} synchronized values here, {members} on the server");
                // One flag per member tells whether a value follows. For behaviours with 2 and 1
                // members where only the second value is sent, the bytes are 2, then 2, false,
                // true, value, then 1, false.
                foreach (var member in behaviour.SyncMembers)
                    if (reader.ReadBool()) member.ReadFull(reader);
            }
            // Leftover bytes are a fault too, so the states must be the last part of the message.
            reader.EnsureEnd();
        }
        catch
        {
            Discard(obj);
            throw;
        }
    }

    private static void ApplyStates(NetworkObject obj)
    {
        // Runs only after the whole message was read without a fault, so an object gets all of its
        // values or none.
        foreach (var behaviour in obj.Behaviours)
            foreach (var member in behaviour.SyncMembers) member.ApplyPending();
    }

    private static void Discard(NetworkObject obj)
    {
        foreach (var behaviour in obj.Behaviours)
            foreach (var member in behaviour.SyncMembers) member.DiscardPending();
    }

    private void HandleDespawn(Reader reader)
    {
        int objectId = reader.ReadInt32();
        reader.EnsureEnd();
        // The object may already be gone here, for example destroyed locally and removed by
        // OnObjectDestroyed.
        if (!objects.TryGetValue(objectId, out var obj)) return;
        if (obj.IsServerInitialized) StopHostObject(obj);
        else Deinitialize(obj);
    }

    private void Deinitialize(NetworkObject obj)
    {
        objects.Remove(obj.ObjectId);
        obj.StopClientSide();
        obj.ClientOwner?.RemoveObject(obj);
        // Read before ClearNetworkState, so the choice below does not depend on what that call
        // resets.
        bool sceneObject = obj.IsSceneObject;
        obj.ClearNetworkState();
        // Code run while stopping may have destroyed the object itself; then nothing is left to
        // do.
        if (obj.Destroyed || obj.DestroyRequested) return;
        // A scene object cannot be built again from a template, so it is only switched off and
        // FindSceneObject can use it for a later spawn.
        if (sceneObject) obj.GameObject.SetActive(false);
        else EngineObject.Destroy(obj.GameObject);
    }

    private void HandleSyncValues(Reader reader)
    {
        int objectId = reader.ReadInt32();
        // Values for an object that is unknown or whose client side has not started are dropped
        // without counting as malformed.
        if (!objects.TryGetValue(objectId, out var obj) || !obj.IsClientInitialized) return;
        // The count sizes the list below, so it is checked first; the 2 matches the two index
        // bytes each entry begins with.
        int count = reader.CheckedCount(reader.ReadInt32(), 2);
        var touched = new List<Sync.SyncBase>(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                byte behaviourIndex = reader.ReadByte();
                byte memberIndex = reader.ReadByte();
                if (behaviourIndex >= obj.Behaviours.Count) throw new MalformedDataException($"{obj} has no behaviour {behaviourIndex}");
                var members = obj.Behaviours[behaviourIndex].SyncMembers;
                if (memberIndex >= members.Count) throw new MalformedDataException($"{obj} behaviour {behaviourIndex} has no synchronized value {memberIndex}");
                members[memberIndex].ReadDelta(reader);
                touched.Add(members[memberIndex]);
            }
            reader.EnsureEnd();
        }
        catch
        {
            foreach (var member in touched) member.DiscardPending();
            throw;
        }
        // Applied in a second pass, so a fault in a late entry cannot leave the earlier ones
        // already in force.
        foreach (var member in touched) member.ApplyPending();
    }

    private void HandleRpc(Reader reader, RpcKind kind)
    {
        int objectId = reader.ReadInt32();
        byte behaviourIndex = reader.ReadByte();
        byte rpcIndex = reader.ReadByte();
        if (!objects.TryGetValue(objectId, out var obj) || !obj.IsClientInitialized) return;
        if (behaviourIndex >= obj.Behaviours.Count) throw new MalformedDataException($"{obj} has no behaviour {behaviourIndex}");
        var rpc = obj.Behaviours[behaviourIndex].GetRpc(rpcIndex);
        // The index must name a call of the same kind as the message, so an observers message
        // cannot run a target call.
        if (rpc is null || rpc.Kind != kind)
            throw new MalformedDataException($"{obj.Behaviours[behaviourIndex].GetType().Name} has no {kind} call {rpcIndex}");
        rpc.Invoke(reader, null);
    }

    private void HandleOwnership(Reader reader)
    {
        int objectId = reader.ReadInt32();
        var newOwner = reader.ReadConnection();
        bool isFirstObject = reader.ReadBool();
        reader.EnsureEnd();
        if (!objects.TryGetValue(objectId, out var obj)) return;
        // Taken from ClientOwner rather than Owner, because on a host the server manages Owner
        // itself and may have changed it already.
        var previous = obj.ClientOwner;
        obj.ClientOwner = newOwner;
        // On a host the server keeps Owner and the connections' object lists, so only the client's
        // view of the owner changes.
        if (!obj.IsServerInitialized)
        {
            previous?.RemoveObject(obj);
            obj.Owner = newOwner;
            newOwner?.AddObjectAsClient(obj, isFirstObject);
        }
        obj.OwnershipChangedClient(previous);
    }

    /// <summary>Other players' connections are announced once authenticated; this client's own waits for its word.</summary>
    private NetworkConnection NewView(int clientId, bool isLocalClient, bool authenticated) =>
        new(manager, session, clientId, asServer: false, peer: null, isLocalClient) { IsAuthenticated = authenticated };

    private void Malformed(string reason)
    {
        Statistics.MalformedMessages++;
        problems++;
        // With a limit of 20, problems 1 to 20 are logged, the 20th also brings the closing
        // notice, and from the 21st on only the counters move. StartConnection sets the count back
        // to 0.
        if (problems <= LoggedProblems) Debug.LogWarning($"[Net] Dropped a malformed message from the server: {reason}");
        if (problems == LoggedProblems) Debug.LogWarning("[Net] Further malformed messages from the server are counted without a log line");
    }
}
