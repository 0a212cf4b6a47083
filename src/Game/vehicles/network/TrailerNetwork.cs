using Engine.Objects;
using Game.Freight.Gps;
using Game.Multiplayer;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Network;

/// <summary>
/// The networked trailer's form of <see cref="VehicleNetwork"/>: it follows its coupling every frame, knows the
/// networked vehicle it is hitched to, and shows its owner a marker (and map icon, when it has one) while it
/// stands alone; the other players never see them. The coupling trigger sits on its own layer. Where the trailer
/// carries a <see cref="MultiplayerTrailer"/>, that component alone carries the trailer's state.
/// </summary>
public sealed class TrailerNetwork : VehicleNetwork
{
    public TrailerModule? trailerModule;
    public VehicleAxleManager? axleManager;
    public bool isAttached;
    public VehicleNetwork? attachedVehicle;
    public TruckNetwork? attachedTruck;
    public GameObject? trailerTrigger;
    public GpsPlayer? ownerTrailerGpsIcon;

    private TrailerSettings? settings;
    private bool stateByTrailerSync;

    /// <summary>The owner's marker over the trailer; the trailer's settings make it on the owner's client.</summary>
    public GameObject? ownerTrailerIndicator => settings?.ownerIndicator;

    /// <summary>A <see cref="MultiplayerTrailer"/> on the trailer carries its state; this component then sends, relays and moves nothing of it.</summary>
    public bool StateByTrailerSync => stateByTrailerSync;

    protected override void OnNetworkVehicleCreated()
    {
        base.OnNetworkVehicleCreated();
        stateByTrailerSync = GetComponent<MultiplayerTrailer>() is not null;
        axleManager = GetComponent<VehicleAxleManager>();
        trailerModule = GetComponent<TrailerModuleWrapper>()?.Module;
        settings = GetComponent<TrailerSettings>();
        trailerTrigger ??= settings?.trailerTrigger;
        // The trailer's settings wake the trigger on the owner's client only; a trailer off the network keeps it.
        if (trailerTrigger is not null) trailerTrigger.Layer = VehicleLayers.TrailerCoupling;
    }

    // One state sync per trailer: with a trailer sync on it, the vehicle sync's ticks, freeze and origin moves stay off.
    public override void OnStartNetwork()
    {
        if (!stateByTrailerSync) base.OnStartNetwork();
    }

    public override void OnStopNetwork()
    {
        if (!stateByTrailerSync) base.OnStopNetwork();
    }

    public override void OnStartServer()
    {
        if (!stateByTrailerSync) base.OnStartServer();
    }

    public override void ApplyOriginShift(System.Numerics.Vector3 delta)
    {
        if (!stateByTrailerSync) base.ApplyOriginShift(delta);
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        if (!IsOwner) ownerTrailerIndicator?.SetActive(false);
        FollowCoupling();
    }

    protected override void Update()
    {
        base.Update();
        if (trailerModule is null || trailerModule.Attached == isAttached) return;
        isAttached = trailerModule.Attached;
        FollowCoupling();
    }

    private void FollowCoupling()
    {
        isAttached = trailerModule?.Attached ?? false;
        attachedVehicle = isAttached ? trailerModule!.Hitch?.VehicleController?.GetComponent<VehicleNetwork>() : null;
        attachedTruck = attachedVehicle as TruckNetwork;
        bool showMarker = !isAttached && IsOwner;
        settings?.UpdateOwnerTrailerIndicator(showMarker);
        if (ownerTrailerGpsIcon is not null) ownerTrailerGpsIcon.GameObject.SetActive(showMarker);
    }
}
