using Engine.Objects;
using Game.Freight.Gps;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Network;

/// <summary>
/// The networked trailer's form of <see cref="VehicleNetwork"/>: it follows its coupling every frame, knows the
/// networked vehicle it is hitched to, and shows its owner a marker (and map icon, when it has one) while it
/// stands alone; the other players never see them. The coupling trigger sits on its own layer.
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

    /// <summary>The owner's marker over the trailer; the trailer's settings make it on the owner's client.</summary>
    public GameObject? ownerTrailerIndicator => settings?.ownerIndicator;

    protected override void OnNetworkVehicleCreated()
    {
        base.OnNetworkVehicleCreated();
        axleManager = GetComponent<VehicleAxleManager>();
        trailerModule = GetComponent<TrailerModuleWrapper>()?.Module;
        settings = GetComponent<TrailerSettings>();
        trailerTrigger ??= settings?.trailerTrigger;
        // The trailer's settings wake the trigger on the owner's client only; a trailer off the network keeps it.
        if (trailerTrigger is not null) trailerTrigger.Layer = VehicleLayers.TrailerCoupling;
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
