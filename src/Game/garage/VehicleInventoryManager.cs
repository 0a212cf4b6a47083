using Engine.Logging;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The player's trucks: the owned ones (saved with the progress) and the ones rented for this run (never saved),
/// and the selection. It reads <see cref="GameDataContent"/> on every call and never saves: callers save after a
/// change. Keys are compared exactly; lookups try owned trucks first, then rented ones.
/// </summary>
public static class VehicleInventoryManager
{
    private static VehicleInventoryData Saved => GameDataContent.gameData.vehicleInventory;

    private static List<VehicleItemInventory> Alugados => GameDataContent.tempGameData.vehicleInventory.vehiclesAlugados;

    public static int SavedVehiclesCount => Saved.vehicles.Count;

    /// <summary>Owned plus rented trucks.</summary>
    public static int GarageVehiclesCount => Saved.vehicles.Count + Alugados.Count;

    public static string? SelectedVehicleKey => Saved.selectedVehicle;

    /// <summary>The owned list itself (live, not a copy).</summary>
    public static List<VehicleItemInventory> Vehicles => Saved.vehicles;

    public static List<VehicleItemInventory> GetAllSavedVehicles() => Saved.vehicles;

    /// <summary>The rented list itself.</summary>
    public static List<VehicleItemInventory> GetAllAlugadoVehicles() => Alugados;

    /// <summary>A new list: every rented truck, then every owned truck, each in list order.</summary>
    public static List<VehicleItemInventory> GetAllVehicles() => [.. Alugados, .. Saved.vehicles];

    /// <summary>A new owned truck of this catalogue model: full tank, empty customization, a fresh save key.</summary>
    public static VehicleItemInventory AddVehicleFromScriptable(VehicleDataSO entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return AddVehicle(new VehicleItemInventory { scriptableObjectKey = entry.vehicleSOKey });
    }

    /// <summary>Appends to the owned trucks; a key that is empty or already used by any truck is replaced by a new GUID.</summary>
    public static VehicleItemInventory AddVehicle(VehicleItemInventory item)
    {
        ArgumentNullException.ThrowIfNull(item);
        EnsureUniqueKey(item);
        Saved.vehicles.Add(item);
        return item;
    }

    /// <summary>Appends to the rented trucks with the same key rule; <c>isAlugado</c> is the renter's to set.</summary>
    public static VehicleItemInventory AddVehicleAlugado(VehicleItemInventory item)
    {
        ArgumentNullException.ThrowIfNull(item);
        EnsureUniqueKey(item);
        Alugados.Add(item);
        return item;
    }

    /// <summary>Removes the owned truck with this key; a rented truck's key, or an unknown one, changes nothing.</summary>
    public static void RemoveVehicle(string? saveKey)
    {
        var item = GetVehicle(saveKey);
        if (item is not null) Saved.vehicles.Remove(item);
    }

    /// <summary>The owned truck with this key, else the rented one, else null.</summary>
    public static VehicleItemInventory? GetVehicle(string? saveKey) =>
        Find(Saved.vehicles, saveKey) ?? Find(Alugados, saveKey);

    /// <summary>Selects the truck with this key when an owned or rented truck has it; otherwise logs and keeps the selection.</summary>
    public static void SetPlayerSelectedVehicle(string? saveKey)
    {
        if (!ExistAnyVehicle(saveKey))
        {
            Debug.LogError("#Vehicle Inventary Manager# Não existe nenhum veiculo no inventario com a chave [" + saveKey + "]");
            return;
        }
        Saved.selectedVehicle = saveKey;
    }

    /// <summary>The selected truck when its key still names one; otherwise the first owned truck; null when none is owned.</summary>
    public static VehicleItemInventory? GetPlayerSelectedVehicle() =>
        GetVehicle(Saved.selectedVehicle) ?? Saved.vehicles.FirstOrDefault();

    public static bool ExistSavedVehicle(string? saveKey) => Find(Saved.vehicles, saveKey) is not null;

    public static bool ExistAlugadoVehicle(string? saveKey) => Find(Alugados, saveKey) is not null;

    public static bool ExistAnyVehicle(string? saveKey) => ExistSavedVehicle(saveKey) || ExistAlugadoVehicle(saveKey);

    public static bool ExistSavedVehicleBySO(string? soKey) => Saved.vehicles.Any(v => v.scriptableObjectKey == soKey);

    public static bool ExistAlugadoVehicleBySO(string? soKey) => Alugados.Any(v => v.scriptableObjectKey == soKey);

    public static bool ExistAnyVehicleBySO(string? soKey) => ExistSavedVehicleBySO(soKey) || ExistAlugadoVehicleBySO(soKey);

    private static void EnsureUniqueKey(VehicleItemInventory item)
    {
        if (string.IsNullOrEmpty(item.saveKey) || ExistAnyVehicle(item.saveKey)) item.saveKey = Guid.NewGuid().ToString();
    }

    private static VehicleItemInventory? Find(List<VehicleItemInventory> list, string? saveKey)
    {
        if (string.IsNullOrEmpty(saveKey)) return null;
        foreach (var item in list)
            if (item.saveKey == saveKey) return item;
        return null;
    }
}
