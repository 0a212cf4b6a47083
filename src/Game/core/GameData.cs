using Game.Freight;

namespace Game.Core;

/// <summary>
/// The root of the saved progress. Every subsystem changes it in place and then asks for a save; there is no
/// other copy of the progress.
/// </summary>
public sealed class GameData
{
    public UserData user = new();
    public VehicleInventoryData vehicleInventory = new();

    /// <summary>The current freight job; a fresh record means no job.</summary>
    public FreteJobData freteJob = new();
}
