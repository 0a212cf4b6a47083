using Engine.Logging;
using Engine.Objects;
using Net.Client;
using Net.Connections;
using Net.Rpcs;
using Net.Scenes;
using Net.Server;
using Net.Sync;
using Net.Timing;

namespace Net.Objects;

/// <summary>
/// Base of the game's networked components. Declare synchronized values and calls in the constructor (their
/// order there gives the values their indexes; calls carry explicit numbers), then override the network
/// callbacks. They run start network, start server, start client and stop client, stop server, stop network;
/// on a host the one instance gets both server and client callbacks.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private readonly List<SyncBase> syncMembers = new();
    private readonly RpcBase?[] rpcs = new RpcBase?[256];
    private NetworkObject? networkObject;

    /// <summary>The networked object at or above this component, or null when there is none.</summary>
    public NetworkObject? NetworkObject => networkObject.IsAlive() ? networkObject : networkObject = GetComponentInParent<NetworkObject>();

    /// <summary>This component's place among its object's networked behaviours.</summary>
    public byte ComponentIndex { get; internal set; }

    public NetworkManager? NetworkManager => NetworkObject?.NetworkManager;
    public ServerManager? ServerManager => NetworkManager?.ServerManager;
    public ClientManager? ClientManager => NetworkManager?.ClientManager;
    public TimeManager? TimeManager => NetworkManager?.TimeManager;
    /// <summary>The network scene manager; named apart from the engine's scene manager, which behaviours use too.</summary>
    public NetworkSceneManager? NetworkSceneManager => NetworkManager?.SceneManager;

    public int ObjectId => NetworkObject?.ObjectId ?? 0;
    public NetworkConnection? Owner => NetworkObject?.Owner;
    public int OwnerId => Owner?.ClientId ?? NetworkConnection.NoClientId;

    /// <summary>This process's client owns the object.</summary>
    public bool IsOwner => NetworkObject?.IsOwner ?? false;

    public bool IsServerInitialized => NetworkObject?.IsServerInitialized ?? false;
    public bool IsClientInitialized => NetworkObject?.IsClientInitialized ?? false;
    public bool IsHostInitialized => IsServerInitialized && IsClientInitialized;
    public bool IsSpawned => NetworkObject?.IsSpawned ?? false;

    /// <summary>The server of this object's manager runs (whether or not the object is spawned).</summary>
    public bool IsServerStarted => NetworkManager?.IsServerStarted ?? false;

    public bool IsClientStarted => NetworkManager?.IsClientStarted ?? false;

    /// <summary>This process's own connection, when its client runs.</summary>
    public NetworkConnection? LocalConnection => ClientManager?.Connection;

    internal IReadOnlyList<SyncBase> SyncMembers => syncMembers;

    /// <summary>The object entered the network on its first side (server or client).</summary>
    public virtual void OnStartNetwork() { }

    public virtual void OnStartServer() { }

    public virtual void OnStartClient() { }

    /// <summary>Ownership changed on the server; also called at spawn when the object has an owner.</summary>
    public virtual void OnOwnershipServer(NetworkConnection? previousOwner) { }

    /// <summary>Ownership changed on this client; also called at client start when the object has an owner.</summary>
    public virtual void OnOwnershipClient(NetworkConnection? previousOwner) { }

    public virtual void OnStopClient() { }

    public virtual void OnStopServer() { }

    /// <summary>The object left the network on its last side.</summary>
    public virtual void OnStopNetwork() { }

    /// <summary>Despawns this component's object (server only).</summary>
    public void Despawn()
    {
        if (NetworkObject is { } obj) obj.Despawn();
        else Debug.LogWarning(NetworkWarnings.ServerNotActive);
    }

    internal void AddSyncMember(SyncBase member)
    {
        if (syncMembers.Count == byte.MaxValue) throw new InvalidOperationException($"{GetType().Name} has too many synchronized values");
        member.Index = (byte)syncMembers.Count;
        syncMembers.Add(member);
    }

    internal void AddRpc(RpcBase rpc)
    {
        if (rpcs[rpc.Index] is not null)
            throw new InvalidOperationException($"{GetType().Name} already has a call numbered {rpc.Index}");
        rpcs[rpc.Index] = rpc;
    }

    internal RpcBase? GetRpc(byte index) => rpcs[index];

    internal IEnumerable<RpcBase> Rpcs => rpcs.OfType<RpcBase>();

    internal void ResetRpcBuffers()
    {
        foreach (var rpc in rpcs) rpc?.ClearBuffer();
    }
}
