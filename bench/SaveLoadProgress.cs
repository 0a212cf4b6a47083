/*
 * Fills the game's global progress with test data in a world of its own, then saves it and loads
 * it back through the game's settings. Save is static and writes that global state, so an instance
 * has to be constructed first, and a save has to come before Load or FileSize.
 */
using Engine.Logging;
using Engine.Loop;
using Game.Core;
using Game.Garage;
using Kits.SaveStore;

namespace Bench;

/// <summary>A world whose progress holds 50 trucks and 50 trailers, with the save file it is written to.</summary>
internal sealed class SaveLoadProgress : IDisposable
{
    public const int Trucks = 50;
    public const int Trailers = 50;

    /// <summary>
    /// A new GUID per instance keeps runs from sharing a folder, so Dispose can delete it whole.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "truckgame-bench", Guid.NewGuid().ToString("N"));
    private readonly EngineWorld world;

    public SaveLoadProgress()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests(dataPath);
        // Replaced before anything is added, so the inventories start from a new object.
        GameDataContent.gamedata = new GameData();
        var progress = GameDataContent.gameData;
        progress.user.UserUID = Guid.NewGuid().ToString();
        progress.user.UserName = "Motorista de Teste";
        progress.user.pMoney = 1_234_567;
        for (int i = 0; i < Trucks; i++)
        {
            var truck = VehicleInventoryManager.AddVehicleFromScriptable(new VehicleDataSO { vehicleSOKey = $"TRUCK_{i}" });
            // The cast avoids integer division: truck 25 gets 0.5 and the last 0.98.
            truck.fuelAmount = i / (float)Trucks;
        }
        for (int i = 0; i < Trailers; i++)
            ReboqueInventoryManager.AddReboqueFromScriptable(new ReboqueDataSO { reboqueSOKey = $"TRAILER_{i}" });
        // Needs the trucks added above, as it takes the first one's key.
        VehicleInventoryManager.SetPlayerSelectedVehicle(progress.vehicleInventory.vehicles[0].saveKey);
    }

    public SaveSettings Settings => GameDataManager.Settings(GameDataManager.SaveFileName);

    /// <summary>
    /// Throws when nothing has been saved yet.
    /// </summary>
    public long FileSize => new FileInfo(Settings.FullPath).Length;

    /// <exception cref="InvalidOperationException">when the game reports the save failed.</exception>
    public static void Save()
    {
        if (!GameDataManager.Save(false)) throw new InvalidOperationException("the game could not save the progress");
    }

    /// <summary>
    /// Reads into a new object, and the truck count check keeps an incomplete load from being timed
    /// as a good one.
    /// </summary>
    public void Load()
    {
        var target = new GameData();
        SaveStore.LoadInto(GameDataManager.contentKey, target, Settings);
        if (target.vehicleInventory.vehicles.Count != Trucks) throw new InvalidOperationException("the progress did not load whole");
    }

    public void Dispose()
    {
        // The world goes first, while its data folder still exists.
        world.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }
}
