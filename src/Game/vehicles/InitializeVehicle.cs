using Engine.Logging;
using Engine.Objects;
using Kits.VehiclePhysics;

namespace Game.Vehicles;

/// <summary>
/// Base of the components that act on one driven vehicle: bound by <see cref="Initialize"/>, its own object is on
/// while bound and off while unbound, and it can be bound again to another vehicle. At start it binds to
/// <see cref="TargetVehicle"/> when one is set, else hides its object.
/// </summary>
public abstract class InitializeVehicle : Component
{
    /// <summary>The vehicle to bind at start, and the last vehicle given to <see cref="Initialize"/>.</summary>
    public VehicleController? TargetVehicle;

    public VehicleController? Vehicle { get; private set; }

    public bool IsInitialized { get; private set; }

    protected override void Start()
    {
        if (IsInitialized) return;
        if (TargetVehicle.IsAlive()) Initialize(TargetVehicle);
        else GameObject.SetActive(false);
    }

    /// <summary>Binds to the vehicle, unbinding from the last one first; true when bound. Overrides call the base first.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        if (IsInitialized) Uninitialize();
        GameObject.SetActive(true);
        TargetVehicle = vehicle;
        Vehicle = vehicle;
        IsInitialized = vehicle.IsAlive();
        if (!IsInitialized) Debug.LogError("#Intialize Vehicle# Error initialize player: Car is null");
        return IsInitialized;
    }

    /// <summary>Unbinds and hides this component's object. Overrides call the base.</summary>
    public virtual void Uninitialize()
    {
        Vehicle = null;
        IsInitialized = false;
        GameObject.SetActive(false);
    }
}
