namespace Game.Vehicles.Sounds;

/// <summary>A truck's effect sounds: the air let out by the lift axle and the engine brake's loop.</summary>
public sealed class TruckSfxController : VehicleSfxController
{
    public AirReleaseSfxComponent airRelease = new();
    public EngineBrakeSfxComponent engineBrake = new();

    public override void InitializeComponents()
    {
        InitializeComponent(airRelease);
        InitializeComponent(engineBrake);
    }
}
