namespace Game.Garage;

/// <summary>A rigid truck carries cargo on its own body; a semi truck pulls trailers.</summary>
public enum VehicleType
{
    Truck = 0,
    SemiTruck = 1,
}
