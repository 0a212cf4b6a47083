using Engine.Logging;
using Engine.Objects;
using Net.Connections;

namespace Net.Objects;

/// <summary>
/// Marks the root of a networked object tree. Only the server spawns and despawns it, from a template of
/// <see cref="SpawnableTemplates"/> or as an object of a network scene, optionally with an owner connection.
/// Every peer that observes it gets its own copy; a host has one instance that is both server and client side.
/// </summary>
public sealed class NetworkObject : Component
{
    private readonly HashSet<NetworkConnection> observers = new();
    private readonly List<ObserverCondition> conditions = new();
    private NetworkBehaviour[] behaviours = Array.Empty<NetworkBehaviour>();

    /// <summary>Id of the template this object was built from, or -1.</summary>
    public int TemplateId { get; internal set; } = -1;

    /// <summary>Id on the network, the same on every peer; 0 while not spawned. Ids start at 1.</summary>
    public int ObjectId { get; internal set; }

    public NetworkManager? NetworkManager { get; internal set; }

    public NetworkConnection? Owner { get; internal set; }

    /// <summary>The owner as the client side last heard it; differs from <see cref="Owner"/> on a host between a change and its message.</summary>
    internal NetworkConnection? ClientOwner { get; set; }

    public bool IsServerInitialized { get; internal set; }

    public bool IsClientInitialized { get; internal set; }

    public bool IsSpawned => IsServerInitialized || IsClientInitialized;

    /// <summary>This process's client owns the object.</summary>
    public bool IsOwner => Owner is not null && NetworkManager?.ClientManager.Connection == Owner;

    /// <summary>Part of a network scene rather than built from a template.</summary>
    public bool IsSceneObject => SceneName is not null;

    public IReadOnlyList<NetworkBehaviour> Behaviours => behaviours;

    /// <summary>The connections that currently observe this object (server side).</summary>
    public IReadOnlyCollection<NetworkConnection> Observers => observers;

    public IReadOnlyList<ObserverCondition> ObserverConditions => conditions;

    internal string? SceneName { get; set; }

    internal int SceneIndex { get; set; } = -1;

    internal HashSet<NetworkConnection> ObserverSet => observers;

    internal bool HasTimedConditions => conditions.Any(c => c.IsTimed);

    internal bool NetworkStarted { get; private set; }

    protected override void OnDestroy()
    {
        var manager = NetworkManager;
        if (manager is null) return;
        if (IsServerInitialized) manager.ServerManager.OnObjectDestroyed(this);
        if (IsClientInitialized) manager.ClientManager.OnObjectDestroyed(this);
    }

    public void AddObserverCondition(ObserverCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        condition.NetworkObject = this;
        conditions.Add(condition);
        if (IsServerInitialized) RebuildObservers();
    }

    public void RemoveObserverCondition(ObserverCondition condition)
    {
        if (!conditions.Remove(condition)) return;
        if (IsServerInitialized) RebuildObservers();
    }

    /// <summary>Checks every connection against the conditions again (server only).</summary>
    public void RebuildObservers()
    {
        if (IsServerInitialized) NetworkManager!.ServerManager.RebuildObservers(this);
    }

    /// <summary>Gives the object to <paramref name="newOwner"/>, or takes it from its owner for null (server only).</summary>
    public void GiveOwnership(NetworkConnection? newOwner)
    {
        if (!IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        NetworkManager!.ServerManager.SetOwner(this, newOwner);
    }

    public void RemoveOwnership() => GiveOwnership(null);

    /// <summary>Despawns the object on every peer (server only): a template object is destroyed, a scene object deactivated.</summary>
    public void Despawn()
    {
        if (!IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        NetworkManager!.ServerManager.Despawn(this);
    }

    public override string ToString() => $"{Name} (object {ObjectId})";

    /// <summary>Finds the networked behaviours of this object's tree (not those under a nested object) in hierarchy order.</summary>
    internal void CollectBehaviours()
    {
        var found = GameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true)
            .Where(b => b.NetworkObject == this)
            .ToArray();
        if (found.Length > byte.MaxValue)
        {
            Debug.LogError($"[Net] {Name} has {found.Length} networked behaviours; only the first {byte.MaxValue} take part");
            found = found[..byte.MaxValue];
        }
        for (int i = 0; i < found.Length; i++) found[i].ComponentIndex = (byte)i;
        behaviours = found;
    }

    internal void StartServerSide()
    {
        IsServerInitialized = true;
        StartNetworkOnce();
        ForEach(b => b.OnStartServer(), "OnStartServer");
        if (Owner is not null) ForEach(b => b.OnOwnershipServer(null), "OnOwnershipServer");
    }

    internal void StartClientSide()
    {
        IsClientInitialized = true;
        StartNetworkOnce();
        ForEach(b => b.OnStartClient(), "OnStartClient");
        if (Owner is not null) ForEach(b => b.OnOwnershipClient(null), "OnOwnershipClient");
    }

    internal void StopClientSide()
    {
        if (!IsClientInitialized) return;
        ForEach(b => b.OnStopClient(), "OnStopClient");
        IsClientInitialized = false;
        StopNetworkIfLast();
    }

    internal void StopServerSide()
    {
        if (!IsServerInitialized) return;
        ForEach(b => b.OnStopServer(), "OnStopServer");
        IsServerInitialized = false;
        observers.Clear();
        foreach (var b in behaviours) b.ResetRpcBuffers();
        StopNetworkIfLast();
    }

    internal void OwnershipChangedServer(NetworkConnection? previous) => ForEach(b => b.OnOwnershipServer(previous), "OnOwnershipServer");

    internal void OwnershipChangedClient(NetworkConnection? previous) => ForEach(b => b.OnOwnershipClient(previous), "OnOwnershipClient");

    /// <summary>Back to a plain object once neither side has it.</summary>
    internal void ClearNetworkState()
    {
        ObjectId = 0;
        Owner = null;
        ClientOwner = null;
        NetworkManager = null;
    }

    private void StartNetworkOnce()
    {
        if (NetworkStarted) return;
        NetworkStarted = true;
        ForEach(b => b.OnStartNetwork(), "OnStartNetwork");
    }

    private void StopNetworkIfLast()
    {
        if (IsSpawned || !NetworkStarted) return;
        NetworkStarted = false;
        ForEach(b => b.OnStopNetwork(), "OnStopNetwork");
    }

    private void ForEach(Action<NetworkBehaviour> callback, string what)
    {
        foreach (var b in behaviours)
        {
            if (b.Destroyed && what.StartsWith("OnStart", StringComparison.Ordinal)) continue;
            try
            {
                callback(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"{what} of {b.GetType().Name} on '{Name}'");
            }
        }
    }
}
