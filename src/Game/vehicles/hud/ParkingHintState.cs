namespace Game.Vehicles.Hud;

/// <summary>The parking check's stages, by their numbers, as the HUD's parking hints read them.</summary>
public enum ParkingHintState
{
    None = 0,
    Far = 1,
    Parking = 2,
    OnParkingZone = 3,
    Parked = 4,
}
