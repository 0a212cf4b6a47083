using Engine.Objects;
using Engine.UI;
using Kits.VehiclePhysics;
using Net.Objects;
using Net.Sync;

namespace Game.Vehicles.Network;

/// <summary>
/// The vehicle's name banner and its free-form synchronized text. The banner starts hidden; showing it, its text
/// and icons, and what the text carries belong to whoever drives them.
/// </summary>
public sealed class VehicleNetworkObject : NetworkBehaviour
{
    public VehicleController? vehicleController;
    public GameObject? playerBanner;

    /// <summary>The banner's text object.</summary>
    public GameObject? playerBannerText;

    public Sprite? pausedIcon;
    public Sprite? chattingIcon;

    public VehicleNetworkObject() => vehicleDataSync = new SyncVar<string?>(this, "");

    public SyncVar<string?> vehicleDataSync { get; }

    protected override void Awake()
    {
        vehicleController = GetComponent<VehicleController>();
        playerBanner?.SetActive(false);
    }
}
