namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>Who changes gear.</summary>
public enum TransmissionType
{
    /// <summary>The driver, with shift up, shift down and shift-into inputs.</summary>
    Manual,

    /// <summary>The transmission, by engine speed; the driver picks drive, neutral or reverse.</summary>
    Automatic,
}
