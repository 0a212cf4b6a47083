namespace Game.Multiplayer;

/// <summary>
/// How often the vehicle templates send their state. At the 30 ticks/s network rate a truck's ~90-byte state every
/// second tick and a trailer's ~50-byte state 15 times a second keep each under 1.5 KB/s per observer; the copies
/// extrapolate between states.
/// </summary>
public static class VehicleSendSettings
{
    /// <summary>A truck sends its state every this many network ticks.</summary>
    public const int TruckIntervalTicks = 2;

    /// <summary>A trailer sends its state this many times a second.</summary>
    public const float TrailerSendRate = 15f;
}
