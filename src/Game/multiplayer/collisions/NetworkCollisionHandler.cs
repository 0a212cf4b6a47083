using System.Collections;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Game.Core;
using Game.Freight;
using Game.Vehicles;
using Game.Vehicles.Network;
using Net.Connections;
using Net.Objects;

namespace Game.Multiplayer;

/// <summary>
/// Decides on this client whether a networked vehicle collides with the other players' vehicles, by moving its
/// solid colliders between the vehicle layers. Every decision first puts the vehicle on <see cref="VehicleLayers.Ghost"/>;
/// a vehicle that may collide comes back to its colliding layer only once none of the other players' vehicles
/// (<see cref="checkOthersPlayersLayerMask"/>) lies within <see cref="ClearRadius"/>. Another player's vehicle is
/// passable in a safe area, while this client or its owner is paused, and when either player switched
/// collisions between them off. One per vehicle; the truck and trailer forms differ in their layer and in what
/// happens when another player's vehicle does not get clear within <see cref="COLLISION_CHECK_TIMEOUT"/> (the owner's
/// own vehicle waits until it is clear).
/// </summary>
public abstract class NetworkCollisionHandler : NetworkBehaviour
{
    public const float COLLISION_CHECK_INTERVAL = 0.2f;
    public const float INITIAL_WAIT_TIME = 1.0f;
    public const float COLLISION_CHECK_TIMEOUT = 30.0f;

    /// <summary>How far the other players' vehicles must be before this one collides, m.</summary>
    public const float ClearRadius = 20f;

    private const int OverlapSlots = 50;

    /// <summary>The layers of the other players' vehicles: the local player's own (6 and 7) on another player's vehicle, the remote one (9) on the owner's.</summary>
    public int checkOthersPlayersLayerMask = VehicleLayers.OwnVehiclesMask;

    public readonly List<Collider> vehicleColliders = new();
    public bool ownerDisabledCollision;
    public bool localDisabledCollision;
    public bool collisionEnabled;
    public bool clientInitialized;

    protected readonly Collider[] tempColliderArray = new Collider[OverlapSlots];

    private VehiclePauseHandlerNetwork? pauseHandler;
    private PlayerClientCollisionManager? ownerCollisionManager;
    private VehicleNetwork? networkVehicle;
    private Routine? enableCheck;
    private bool followingClientEvents;
    private int safeAreaContacts;

    /// <summary>The vehicle is inside a trigger tagged "Safe Area" (as seen on clients that do not own it).</summary>
    public bool inSafeArea => safeAreaContacts > 0;

    /// <summary>Whether the enable check is running.</summary>
    public bool IsCheckingClear => enableCheck is not null;

    /// <summary>The layer this vehicle's solid colliders take when it collides on the owner's client (6 or 7).</summary>
    protected abstract int OwnerCollidingLayer { get; }

    /// <summary>Whether a vehicle still not clear after <see cref="COLLISION_CHECK_TIMEOUT"/> collides anyway.</summary>
    protected abstract bool EnablesAfterTimeout { get; }

    /// <summary>The vehicle's pause handler, found on first use.</summary>
    protected VehiclePauseHandlerNetwork? PauseHandler => pauseHandler ??= GetComponent<VehiclePauseHandlerNetwork>();

    protected override void Awake()
    {
        GetComponentsInChildren(vehicleColliders, includeInactive: true);
        // Every vehicle starts passable, networked or not.
        MoveColliders(VehicleLayers.Ghost);
        if (PauseHandler is { } handler) handler.OnUpdateState += OnPauseHandlerUpdated;
    }

    protected override void OnDestroy()
    {
        if (pauseHandler is not null) pauseHandler.OnUpdateState -= OnPauseHandlerUpdated;
        FollowClientEvents(false);
    }

    public override void OnStartServer() => UpdateCollisions();

    public override void OnStartClient()
    {
        clientInitialized = true;
        checkOthersPlayersLayerMask = IsOwner ? 1 << VehicleLayers.Remote : VehicleLayers.OwnVehiclesMask;
        if (!IsOwner) FollowClientEvents(true);
        UpdateCollisions();
    }

    public override void OnStopClient()
    {
        FollowClientEvents(false);
        clientInitialized = false;
    }

    /// <summary>
    /// Whether this vehicle may collide with the other players' vehicles on this client: never before its client
    /// side started, always on its owner's; on other clients not in a safe area, not while this client or the
    /// owner is paused, and not while either player switched collisions between them off.
    /// </summary>
    public virtual bool CanCollide()
    {
        if (!clientInitialized) return false;
        if (IsOwner) return true;
        return !inSafeArea && !PauseGameManager.IsPaused && PauseHandler is not { isOwnerPaused: true } && !OwnerPausedOnVehicle()
            && !ownerDisabledCollision && !localDisabledCollision && !OwnerFilteredOut();
    }

    public virtual void SetOwnerDisabledCollision(bool disabled)
    {
        ownerDisabledCollision = disabled;
        UpdateCollisions();
    }

    public virtual void SetLocalDisabledCollision(bool disabled)
    {
        localDisabledCollision = disabled;
        UpdateCollisions();
    }

    /// <summary>Decides again: the vehicle is passable at once and, when it may collide, collides again once clear.</summary>
    public virtual void UpdateCollisions()
    {
        bool canCollide = CanCollide();
        OnDecided(canCollide);
        StopRoutine(enableCheck);
        enableCheck = null;
        SetCollisionEnabled(false);
        if (canCollide && IsActiveAndEnabled) enableCheck = StartRoutine(EnableWhenClear());
    }

    /// <summary>Moves every solid collider of the vehicle to its colliding layer, or to the ghost layer.</summary>
    public virtual void SetCollisionEnabled(bool enableCollision)
    {
        collisionEnabled = enableCollision;
        MoveColliders(!enableCollision ? VehicleLayers.Ghost : IsOwner ? OwnerCollidingLayer : VehicleLayers.Remote);
    }

    private void MoveColliders(int layer)
    {
        foreach (var collider in vehicleColliders)
            if (collider.IsAlive() && !collider.IsTrigger) collider.GameObject.Layer = layer;
    }

    public virtual void OnLocalClientPause(bool paused) => UpdateCollisions();

    /// <summary>Called with each decision, before the layers change.</summary>
    protected virtual void OnDecided(bool canCollide) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || !other.GameObject.CompareTag(TriggerDetector.SafeAreaTag)) return;
        if (++safeAreaContacts == 1) OnSafeAreaChanged();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger || !other.GameObject.CompareTag(TriggerDetector.SafeAreaTag) || safeAreaContacts == 0) return;
        if (--safeAreaContacts == 0) OnSafeAreaChanged();
    }

    // Every collider of the vehicle touching a safe area reports it: the vehicle is in one while any touches.
    private void OnSafeAreaChanged()
    {
        if (clientInitialized && !IsOwner) UpdateCollisions();
    }

    private IEnumerator EnableWhenClear()
    {
        yield return new WaitForSeconds(INITIAL_WAIT_TIME);
        int checks = (int)MathF.Round(COLLISION_CHECK_TIMEOUT / COLLISION_CHECK_INTERVAL);
        // The owner's own vehicle waits as long as it takes: given up, it would pass through everyone until its next decision.
        for (int i = 0; IsOwner || i < checks; i++)
        {
            bool othersNear = OthersWithinReach();
            yield return new WaitForSeconds(COLLISION_CHECK_INTERVAL);
            if (!othersNear)
            {
                enableCheck = null;
                SetCollisionEnabled(true);
                yield break;
            }
        }
        enableCheck = null;
        if (EnablesAfterTimeout) SetCollisionEnabled(true);
    }

    private bool OthersWithinReach()
    {
        var world = Physics.GetWorld(GameObject.Scene);
        int found = world.OverlapSphere(Transform.Position, ClearRadius, tempColliderArray, checkOthersPlayersLayerMask, QueryTriggerInteraction.Ignore);
        Array.Clear(tempColliderArray, 0, found);
        return found > 0;
    }

    /// <summary>Without a pause handler, the networked vehicle knows its owner's pause.</summary>
    private bool OwnerPausedOnVehicle() => (networkVehicle ??= GetComponent<VehicleNetwork>()) is { IsPaused: true };

    /// <summary>Collisions with this vehicle's owner were switched off on this client, by either player.</summary>
    private bool OwnerFilteredOut() => OwnerCollisionManager() is { } manager && manager.IsDisabledCollisions();

    private PlayerClientCollisionManager? OwnerCollisionManager()
    {
        if (ownerCollisionManager.IsAlive()) return ownerCollisionManager;
        ownerCollisionManager = Owner?.FirstObject?.GetComponent<PlayerClientCollisionManager>();
        if (ownerCollisionManager is not null && followingClientEvents) ownerCollisionManager.OnUpdateCollisions += OnOwnerManagerUpdated;
        return ownerCollisionManager;
    }

    private void FollowClientEvents(bool follow)
    {
        if (follow == followingClientEvents) return;
        followingClientEvents = follow;
        if (follow)
        {
            NetworkCollisionEvents.OnRemoteCollisionChanged += OnRemoteCollisionChanged;
            NetworkCollisionEvents.OnLocalCollisionChanged += OnLocalCollisionChanged;
            PauseGameManager.OnPauseState += OnLocalClientPause;
            ownerCollisionManager = null;
            OwnerCollisionManager();
            return;
        }
        NetworkCollisionEvents.OnRemoteCollisionChanged -= OnRemoteCollisionChanged;
        NetworkCollisionEvents.OnLocalCollisionChanged -= OnLocalCollisionChanged;
        PauseGameManager.OnPauseState -= OnLocalClientPause;
        if (ownerCollisionManager is not null) ownerCollisionManager.OnUpdateCollisions -= OnOwnerManagerUpdated;
        ownerCollisionManager = null;
    }

    private void OnPauseHandlerUpdated()
    {
        if (clientInitialized) UpdateCollisions();
    }

    private void OnOwnerManagerUpdated(PlayerClientCollisionManager manager) => UpdateCollisions();

    private void OnRemoteCollisionChanged(NetworkConnection? requestConn, NetworkConnection? targetConn, bool disabled)
    {
        if (NamesOwner(targetConn)) SetOwnerDisabledCollision(disabled);
    }

    private void OnLocalCollisionChanged(NetworkConnection? requestConn, NetworkConnection? targetConn, bool disabled)
    {
        if (NamesOwner(targetConn)) SetLocalDisabledCollision(disabled);
    }

    private bool NamesOwner(NetworkConnection? connection) => connection is not null && Owner is { } owner && owner.ClientId == connection.ClientId;
}
