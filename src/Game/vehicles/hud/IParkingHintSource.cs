namespace Game.Vehicles.Hud;

/// <summary>
/// What the HUD reads of the scene's parking check: its stage for the driven truck. The parking check registers
/// itself in the service registry under this type; without one the HUD shows no parking hint.
/// </summary>
public interface IParkingHintSource
{
    ParkingHintState ParkingState { get; }
}
