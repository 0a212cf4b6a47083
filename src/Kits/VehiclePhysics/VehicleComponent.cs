namespace Kits.VehiclePhysics;

/// <summary>
/// A part of a vehicle run by its <see cref="VehicleController"/>: set up once by <see cref="Initialize"/>, then
/// stepped by the controller every frame (<see cref="Update"/>) and every physics step (<see cref="FixedUpdate"/>)
/// while it is enabled. The controller calls its parts in a fixed order, so parts see each other's work of the
/// same frame.
/// </summary>
public abstract class VehicleComponent
{
    /// <summary>The vehicle this part belongs to; null until initialized.</summary>
    public VehicleController? VehicleController { get; private set; }

    public bool IsInitialized => VehicleController is not null;

    /// <summary>A disabled part is skipped by the controller's steps.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Initialized and enabled.</summary>
    public bool IsActive => IsInitialized && Enabled;

    /// <summary>Binds the part to its vehicle. Overrides call the base first.</summary>
    public virtual void Initialize(VehicleController vehicleController) => VehicleController = vehicleController;

    /// <summary>Once per frame, after the vehicle's input was read.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Once per physics step, before the vehicle's wheels and powertrain are stepped.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>The vehicle, for code that runs only after <see cref="Initialize"/>.</summary>
    protected VehicleController Vehicle => VehicleController ?? throw new InvalidOperationException($"{GetType().Name} is not initialized");
}
