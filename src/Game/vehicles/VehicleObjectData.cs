using System.Text.Json;
using Engine.Logging;
using Game.Core;
using Game.Garage;
using Game.Multiplayer;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles;

/// <summary>
/// The truck's record as the player-object data carries it: the owner publishes its truck record as JSON and
/// every copy reads it back; the owner itself keeps using its own inventory item. JSON from the network is
/// outside input: too long, unreadable or empty, it is logged and the copy keeps the record it had.
/// </summary>
public sealed class VehicleObjectData : PlayerObjectData
{
    /// <summary>Longest truck record read as JSON, in characters.</summary>
    public const int MaxJsonLength = 16 * 1024;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string? saveKey;

    /// <summary>The truck's catalogue entry, set where the template is built.</summary>
    public VehicleDataSO? vehicleScriptableObject;

    /// <summary>The record this truck shows.</summary>
    public VehicleItemInventory? data;

    /// <summary>Raised after a record was loaded, with whether it is the owner's own.</summary>
    public event Action<bool>? OnDataLoaded;

    public override string ToJson() => data is null ? "" : JsonSerializer.Serialize(data, Json);

    public override void LoadFromJson(string json)
    {
        if (string.IsNullOrEmpty(json) || Parse(json) is not { } parsed) return;
        data = parsed;
        saveKey = parsed.saveKey;
    }

    public override void LoadFromLocalData(object? content)
    {
        if (content is not VehicleItemInventory record) return;
        data = record;
        saveKey = record.saveKey;
        OnDataLoaded?.Invoke(true);
    }

    public override void LoadFromGameServer(string jsonData, bool isOwner)
    {
        if (string.IsNullOrEmpty(jsonData) || Parse(jsonData) is not { } parsed) return;
        saveKey = parsed.saveKey;
        var record = parsed;
        if (isOwner)
        {
            if (VehicleInventoryManager.GetVehicle(saveKey) is { } own) record = own;
            InitializeOwnerGameplayVehicle(record);
        }
        data = record;
        OnDataLoaded?.Invoke(isOwner);
    }

    /// <summary>Fills the truck's tank to the record's share of it, when the truck has a fuel module.</summary>
    public void InitializeOwnerGameplayVehicle(VehicleItemInventory? item)
    {
        if (item is null || GetComponent<FuelModuleWrapper>() is not { } fuel) return;
        fuel.Module.Amount = item.fuelAmount * fuel.Module.Capacity;
    }

    /// <summary>Writes the tank's fill into the record (full without a fuel module) and publishes the record.</summary>
    public void SaveGameplayData()
    {
        if (string.IsNullOrEmpty(saveKey) || data is null) return;
        data.fuelAmount = GetComponent<FuelModuleWrapper>() is { } fuel ? fuel.Module.FuelFraction : 1f;
        playerObjectDataNetwork?.UpdateLocalPlayerData();
    }

    /// <summary>Keeps the older customization form in the record and publishes it; the game is not saved.</summary>
    public void SaveCustomizationToInventory(string customizationJson)
    {
        if (string.IsNullOrEmpty(saveKey) || data is null) return;
        data.customizationJson = customizationJson;
        playerObjectDataNetwork?.UpdateLocalPlayerData();
    }

    private static VehicleItemInventory? Parse(string json)
    {
        if (json.Length > MaxJsonLength)
        {
            Debug.LogWarning($"[VehicleObjectData] Dados do caminhão ignorados: {json.Length} caracteres, o limite é {MaxJsonLength}");
            return null;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<VehicleItemInventory>(json, Json);
            if (parsed is null) Debug.LogWarning("[VehicleObjectData] Dados do caminhão ignorados: registro vazio");
            return parsed;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"[VehicleObjectData] Dados do caminhão ignorados: JSON inválido ({e.Message})");
            return null;
        }
    }
}
