namespace Game.Freight;

/// <summary>
/// The local player's last truck and trailer poses, and whether the trailer was coupled then. Lives for the whole
/// run; the driving controller resets it at start-up and on every return to the main menu.
/// </summary>
public static class GameplayTruckData
{
    /// <summary>A truck pose has been recorded since the last reset.</summary>
    public static bool wasUpdated;

    public static VehicleTransform lastTruckTransform = new();

    public static VehicleTransform lastTrailerTransform = new();

    public static bool trailerWasAttached;

    public static void Reset()
    {
        wasUpdated = false;
        lastTruckTransform = new VehicleTransform();
        lastTrailerTransform = new VehicleTransform();
        trailerWasAttached = false;
    }
}
