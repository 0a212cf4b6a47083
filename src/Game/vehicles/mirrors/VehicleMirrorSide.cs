namespace Game.Vehicles.Mirrors;

/// <summary>Which rear-view mirrors are live; stored under "_VEHICLE_MIRROR" by its number.</summary>
public enum VehicleMirrorSide
{
    None = 0,
    Left = 1,
    Right = 2,
    LeftAndRight = 3,
}
