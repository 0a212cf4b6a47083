using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Kits.VehiclePhysics.Modules;
using Net.Connections;

namespace Game.Vehicles.Network;

/// <summary>
/// The networked vehicle on top of its state sync: decides on this client whether it collides with the other
/// players' vehicles (every vehicle starts passable on <see cref="VehicleLayers.Ghost"/>; another player's vehicle
/// comes back to collide only once the local player's own vehicles are clear of it), freezes another player's
/// vehicle while that player is paused, and hides its skins when this viewer asked for it. Where the template
/// carries a <see cref="NetworkCollisionHandler"/>, the layers are the handler's alone: one layer system per vehicle.
/// </summary>
public class VehicleNetwork : MultiplayerVehicle
{
    /// <summary>How far the local player's own vehicles must be before another player's vehicle collides, m.</summary>
    public const float ClearRadius = 20f;

    public const float InitialWait = 1f;
    public const float CheckInterval = 0.2f;

    private const int OverlapSlots = 50;

    public readonly List<Collider> collisions = new();
    protected readonly Collider[] tempColliderArray = new Collider[OverlapSlots];

    private NetworkCollisionHandler? layerHandler;
    private VehiclePauseHandlerNetwork? pauseHandler;
    private Routine? enableCheck;
    private PlayerClientGameplay? localPauseSource;
    private PlayerClientGameplay? ownerPauseSource;
    private bool followingFilter;
    private int safeAreaContacts;

    /// <summary>This vehicle's owner is paused (known on the other players' clients).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The last value given to <see cref="UpdateCollisionLayer"/>.</summary>
    public bool IsCollisionEnabled { get; private set; }

    /// <summary>The vehicle is inside a trigger tagged "Safe Area".</summary>
    public bool IsInSafeArea => safeAreaContacts > 0;

    /// <summary>The enable check is running.</summary>
    public bool IsCheckingClear => enableCheck is not null;

    /// <summary>A collision handler on this vehicle owns its layers; this component then leaves them alone.</summary>
    public bool LayersByHandler => layerHandler is not null;

    protected override void OnVehicleCreated()
    {
        base.OnVehicleCreated();
        OnNetworkVehicleCreated();
    }

    /// <summary>The creation logic: collect the colliders and start passable.</summary>
    protected virtual void OnNetworkVehicleCreated()
    {
        GetComponentsInChildren(collisions);
        layerHandler = GetComponent<NetworkCollisionHandler>();
        pauseHandler = GetComponent<VehiclePauseHandlerNetwork>();
        UpdateCollisionLayer(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FollowLocalPause(null);
        FollowOwnerPause(null);
        FollowFilter(false);
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        if (IsOwner)
        {
            // The owner's vehicle collides from the start; a pause changes nothing of that on its own client.
            RequestUpdateCollision();
            FollowLocalPause(Owner?.FirstObject?.GetComponent<PlayerClientGameplay>());
            return;
        }
        if (_vehicleController is not null) _vehicleController.Enabled = true;
        FollowFilter(true);
        ApplySkinFilter(CurrentFilterFor(Owner));
        FollowOwnerPause(Owner?.FirstObject?.GetComponent<PlayerClientGameplay>());
        if (ownerPauseSource is { } owner && owner.PausedState.Value) OwnerGameplay_OnPauseChanged(true);
        else RequestUpdateCollision();
    }

    public override void OnStopClient()
    {
        base.OnStopClient();
        StopRoutine(enableCheck);
        enableCheck = null;
        FollowLocalPause(null);
        FollowOwnerPause(null);
        FollowFilter(false);
    }

    /// <summary>
    /// Whether this vehicle may collide on this client: not before its client side started, always on its owner's;
    /// elsewhere not in a safe area, not while this client is paused and not while its owner is.
    /// </summary>
    public virtual bool CanEnableCollision()
    {
        if (!_isClientInitialized) return false;
        if (IsOwner) return true;
        return !IsInSafeArea && !PauseGameManager.IsPaused && !IsPaused;
    }

    /// <summary>Re-decides the layers: at once on the owner's client, through the enable check on the others.</summary>
    public void RequestUpdateCollision()
    {
        if (LayersByHandler) return;
        if (IsOwner)
        {
            UpdateCollisionLayer(CanEnableCollision());
            return;
        }
        StopRoutine(enableCheck);
        enableCheck = null;
        if (!CanEnableCollision())
        {
            UpdateCollisionLayer(false);
            return;
        }
        if (IsActiveAndEnabled) enableCheck = StartRoutine(EnableWhenClear());
    }

    /// <summary>Moves the vehicle's solid colliders to its colliding layer (6, 7 or 9) or to the ghost layer.</summary>
    public virtual void UpdateCollisionLayer(bool enableCollision)
    {
        IsCollisionEnabled = enableCollision;
        if (LayersByHandler) return;
        bool isTrailer = GetComponent<TrailerModuleWrapper>() is not null;
        int layer = enableCollision ? VehicleLayers.CollidingLayer(IsOwner, isTrailer) : VehicleLayers.Ghost;
        foreach (var collider in collisions)
            if (collider.IsAlive() && !collider.IsTrigger) collider.GameObject.Layer = layer;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || !other.GameObject.CompareTag(TriggerDetector.SafeAreaTag)) return;
        if (++safeAreaContacts == 1) RequestUpdateCollision();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger || !other.GameObject.CompareTag(TriggerDetector.SafeAreaTag) || safeAreaContacts == 0) return;
        if (--safeAreaContacts == 0) RequestUpdateCollision();
    }

    private IEnumerator EnableWhenClear()
    {
        yield return new WaitForSeconds(InitialWait);
        var world = Physics.GetWorld(GameObject.Scene);
        while (true)
        {
            int found = world.OverlapSphere(Transform.Position, ClearRadius, tempColliderArray, VehicleLayers.OwnVehiclesMask, QueryTriggerInteraction.Ignore);
            Array.Clear(tempColliderArray, 0, found);
            yield return new WaitForSeconds(CheckInterval);
            if (found > 0) continue;
            enableCheck = null;
            Debug.Log("Ativando colisao do veiculo remoto " + Name + " ");
            UpdateCollisionLayer(true);
            yield break;
        }
    }

    /// <summary>On the owner: a change of the local pause re-decides when it differs from <see cref="IsPaused"/>.</summary>
    private void LocalGameplay_OnPauseChanged(bool paused)
    {
        if (paused != IsPaused) RequestUpdateCollision();
    }

    /// <summary>On the other clients: the owner's pause makes the vehicle frozen and passable, and its end lets it drive on.</summary>
    private void OwnerGameplay_OnPauseChanged(bool paused)
    {
        IsPaused = paused;
        if (pauseHandler is not null)
        {
            pauseHandler.isOwnerPaused = paused;
            pauseHandler.UpdateState();
        }
        else if (layerHandler.IsAlive()) layerHandler.UpdateCollisions();
        RequestUpdateCollision();
        if (_vehicleController?.Rigidbody is { } body) body.IsKinematic = paused;
    }

    private void OnApplyFilter(NetworkConnection? connection, ContentFilter.ContentPlayer filter)
    {
        if (connection is not null && Owner is { } owner && owner.ClientId == connection.ClientId) ApplySkinFilter(filter);
    }

    private void ApplySkinFilter(ContentFilter.ContentPlayer? filter)
    {
        if (filter is null) return;
        foreach (var instancer in GetComponentsInChildren<MaterialInstancer>(includeInactive: true)) instancer.SetHideSkin(filter.disableSkins);
    }

    /// <summary>This viewer's stored choices for the player on <paramref name="connection"/>; none when there are none.</summary>
    private static ContentFilter.ContentPlayer? CurrentFilterFor(NetworkConnection? connection) =>
        MultiplayerManager.contentFilter is { } filter && RoomRecords.TryGet(connection, out var record) && filter.ContainsPlayer(record.PlayerUID)
            ? filter.GetOrCreate(record.PlayerUID!)
            : null;

    private void FollowLocalPause(PlayerClientGameplay? source)
    {
        if (localPauseSource is not null) localPauseSource.OnLocalPauseChanged -= LocalGameplay_OnPauseChanged;
        localPauseSource = source;
        if (source is not null) source.OnLocalPauseChanged += LocalGameplay_OnPauseChanged;
    }

    private void FollowOwnerPause(PlayerClientGameplay? source)
    {
        if (ownerPauseSource is not null) ownerPauseSource.OnOwnerPauseChanged -= OwnerGameplay_OnPauseChanged;
        ownerPauseSource = source;
        if (source is not null) source.OnOwnerPauseChanged += OwnerGameplay_OnPauseChanged;
    }

    private void FollowFilter(bool follow)
    {
        if (follow == followingFilter) return;
        followingFilter = follow;
        if (follow) ContentFilter.OnApplyFilter += OnApplyFilter;
        else ContentFilter.OnApplyFilter -= OnApplyFilter;
    }
}
