namespace Kits.VehiclePhysics;

/// <summary>How the handbrake input works.</summary>
public enum HandbrakeType
{
    /// <summary>Each press sets or releases the handbrake, which then stays as it is (a parking brake lever).</summary>
    Latching,

    /// <summary>The handbrake acts while the input is held.</summary>
    Standard,
}
