using Game.Core;

namespace Game.Tests.Garage;

/// <summary>Fresh progress and unsaved data for one inventory test, and fresh ones again afterwards.</summary>
internal sealed class InventoryState : IDisposable
{
    public InventoryState() => Reset();

    public static VehicleItemInventory Truck(string? key, string model = "113HFRONTAL") =>
        new() { saveKey = key, scriptableObjectKey = model };

    public static ReboqueItemInventory Trailer(string? key, string model = "CARRETA_BAU_3E") =>
        new() { saveKey = key, scriptableObjectKey = model };

    /// <summary>What a restart of the game does to the run's unsaved data.</summary>
    public static void Restart() => GameDataContent.tempgamedata = new GameDataTemp();

    public void Dispose() => Reset();

    private static void Reset()
    {
        GameDataContent.gamedata = new GameData();
        GameDataContent.tempgamedata = new GameDataTemp();
    }
}
