using Engine.Logging;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;

namespace Game.Multiplayer;

/// <summary>
/// On each player object: carries one player's choice to switch collisions with another player off to both of
/// them. The local player's own manager follows this viewer's content filter and asks the server; the server
/// passes the request on to every observer, and each of the two players' clients marks the other player's
/// manager (<see cref="filterDisableCollision"/>), which the other player's vehicles there read.
/// </summary>
public sealed class PlayerClientCollisionManager : NetworkBehaviour
{
    public const string UnauthorizedWarning = "Unauthorized attempt to modify collision settings";

    private readonly ServerRpc<(NetworkConnection?, NetworkConnection?, bool)> setCollisionWithPlayerServer;
    private readonly ObserversRpc<(NetworkConnection?, NetworkConnection?, bool)> setCollisionWithPlayerObserver;

    public PlayerClientCollisionManager()
    {
        setCollisionWithPlayerServer = new ServerRpc<(NetworkConnection?, NetworkConnection?, bool)>(this, 0,
            (args, sender) => SetCollisionWithPlayerServer(args.Item1, args.Item2, args.Item3, sender));
        setCollisionWithPlayerObserver = new ObserversRpc<(NetworkConnection?, NetworkConnection?, bool)>(this, 1,
            args => SetCollisionWithPlayerObserver(args.Item1, args.Item2, args.Item3));
    }

    /// <summary>This client's own manager; none while its player object is not running here.</summary>
    public static PlayerClientCollisionManager? localCollisionManager { get; private set; }

    /// <summary>Raised by <see cref="UpdateAllCollisionsLocal"/>.</summary>
    public static event Action? OnUpdateLocalCollisions;

    /// <summary>This manager's collision state changed.</summary>
    public event Action<PlayerClientCollisionManager>? OnUpdateCollisions;

    /// <summary>The client side has started.</summary>
    public bool initialized { get; private set; }

    /// <summary>Collisions with this manager's player are switched off, by this viewer's filter or by that player's.</summary>
    public bool filterDisableCollision;

    public bool pauseDisableCollision;

    public bool IsDisabledCollisions() => pauseDisableCollision || filterDisableCollision;

    public void UpdateCollisions() => OnUpdateCollisions?.Invoke(this);

    public static void UpdateAllCollisionsLocal() => OnUpdateLocalCollisions?.Invoke();

    protected override void OnEnable() => ContentFilter.OnApplyFilter += OnApplyFilter;

    protected override void OnDisable() => ContentFilter.OnApplyFilter -= OnApplyFilter;

    public override void OnStartClient()
    {
        initialized = true;
        if (IsOwner)
        {
            localCollisionManager = this;
            return;
        }
        if (RoomRecords.TryGet(Owner, out var record) && MultiplayerManager.contentFilter is { } filter && filter.ContainsPlayer(record.PlayerUID))
        {
            filterDisableCollision = filter.GetOrCreate(record.PlayerUID!).disableCollisions;
            UpdateCollisions();
        }
    }

    public override void OnStopClient()
    {
        initialized = false;
        if (localCollisionManager == this) localCollisionManager = null;
    }

    // Only the local player's own manager may ask: the others on this client are not their owner's to send from.
    private void OnApplyFilter(NetworkConnection? connection, ContentFilter.ContentPlayer filter)
    {
        if (!initialized || !IsOwner || connection is null || Owner is not { } owner || owner.ClientId == connection.ClientId) return;
        setCollisionWithPlayerServer.Send((connection, owner, filter.disableCollisions));
    }

    private void SetCollisionWithPlayerServer(NetworkConnection? target, NetworkConnection? player, bool disabled, NetworkConnection sender)
    {
        if (!IsServerInitialized) return;
        if (sender != Owner || player is null || player != Owner)
        {
            Debug.LogWarning(UnauthorizedWarning);
            return;
        }
        setCollisionWithPlayerObserver.Send((target, player, disabled));
    }

    private void SetCollisionWithPlayerObserver(NetworkConnection? target, NetworkConnection? player, bool disabled)
    {
        if (!IsClientInitialized || LocalConnection is not { } local || target is null || player is null) return;
        if (local == player) Mark(target, disabled);
        else if (local == target) Mark(player, disabled);
    }

    private static void Mark(NetworkConnection connection, bool disabled)
    {
        if (connection.FirstObject?.GetComponent<PlayerClientCollisionManager>() is not { } manager) return;
        manager.filterDisableCollision = disabled;
        manager.UpdateCollisions();
    }

    internal static void ResetForTests()
    {
        localCollisionManager = null;
        OnUpdateLocalCollisions = null;
    }
}
