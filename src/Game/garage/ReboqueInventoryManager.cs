using Engine.Logging;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The player's trailers: the owned ones (saved with the progress) and the company trailers lent for jobs in
/// this run (never saved), and the selection, where an empty key means no trailer. It reads
/// <see cref="GameDataContent"/> on every call and never saves. Lookups try owned trailers first.
/// </summary>
public static class ReboqueInventoryManager
{
    public const string CompanyKeyPrefix = "RANDOM_TRAILER_";

    private static VehicleInventoryData Saved => GameDataContent.gameData.vehicleInventory;

    private static List<ReboqueItemInventory> Empresa => GameDataContent.tempGameData.vehicleInventory.reboquesEmpresa;

    public static int SavedReboquesCount => Saved.reboques.Count;

    public static string? SelectedReboqueKey => Saved.selectedReboque;

    /// <summary>The owned list itself (live, not a copy).</summary>
    public static List<ReboqueItemInventory> GetAllReboques() => Saved.reboques;

    /// <summary>A new owned trailer of this catalogue model with an empty customization and a fresh save key.</summary>
    public static ReboqueItemInventory AddReboqueFromScriptable(ReboqueDataSO entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return AddReboque(new ReboqueItemInventory { scriptableObjectKey = entry.reboqueSOKey });
    }

    /// <summary>
    /// Appends to the owned trailers and marks the record as the player's. A key that is empty or already used by
    /// any trailer, owned or lent, becomes a new GUID: a shared key would let the lookups mistake one for the other.
    /// </summary>
    public static ReboqueItemInventory AddReboque(ReboqueItemInventory item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (string.IsNullOrEmpty(item.saveKey) || ExistAnyReboque(item.saveKey)) item.saveKey = Guid.NewGuid().ToString();
        item.isPlayerInventory = true;
        Saved.reboques.Add(item);
        return item;
    }

    /// <summary>
    /// Appends a lent company trailer to this run's list. A key that is empty or already used by any trailer
    /// becomes "RANDOM_TRAILER_" and a new GUID, on the record itself.
    /// </summary>
    public static ReboqueItemInventory AddReboqueEmpresa(ReboqueItemInventory item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (string.IsNullOrEmpty(item.saveKey) || ExistAnyReboque(item.saveKey)) item.saveKey = CompanyKeyPrefix + Guid.NewGuid();
        Empresa.Add(item);
        return item;
    }

    /// <summary>Removes the owned trailer with this key; a company trailer's key, or an unknown one, changes nothing.</summary>
    public static void RemoveReboque(string? saveKey)
    {
        var item = GetReboque(saveKey);
        if (item is not null) Saved.reboques.Remove(item);
    }

    /// <summary>The owned trailer with this key, else the company trailer, else null.</summary>
    public static ReboqueItemInventory? GetReboque(string? saveKey) => Find(Saved.reboques, saveKey) ?? Find(Empresa, saveKey);

    /// <summary>The owned trailer at this index of the owned list.</summary>
    public static ReboqueItemInventory GetReboque(int saveIndex) => Saved.reboques[saveIndex];

    /// <summary>
    /// An empty key clears the selection; the key of an owned or company trailer selects it; any other key logs
    /// an error and keeps the selection.
    /// </summary>
    public static void SetPlayerSelectedReboque(string? saveKey)
    {
        if (!string.IsNullOrEmpty(saveKey) && !ExistAnyReboque(saveKey))
        {
            Debug.LogError("#Reboque Inventory Manager# Não existe nenhum reboque no inventário com a chave [" + saveKey + "]");
            return;
        }
        Saved.selectedReboque = saveKey;
    }

    /// <summary>True only when a key is selected, the player owns trailers and the key names an owned or company trailer.</summary>
    public static bool HasPlayerSelectedReboque() =>
        !string.IsNullOrEmpty(Saved.selectedReboque) && Saved.reboques.Count > 0 && ExistAnyReboque(Saved.selectedReboque);

    /// <summary>The selected trailer when <see cref="HasPlayerSelectedReboque"/>, else null (no fall-back to another).</summary>
    public static ReboqueItemInventory? GetPlayerSelectedReboque() =>
        HasPlayerSelectedReboque() ? GetReboque(Saved.selectedReboque) : null;

    /// <summary>0 when no trailer is selected; else the selected trailer's index in the owned list, -1 when it is not an owned one.</summary>
    public static int GetPlayerSelectedReboqueIndex()
    {
        var key = Saved.selectedReboque;
        return string.IsNullOrEmpty(key) ? 0 : Saved.reboques.FindIndex(r => r.saveKey == key);
    }

    public static bool ExistReboque(string? saveKey) => Find(Saved.reboques, saveKey) is not null;

    public static bool ExistReboqueEmpresa(string? saveKey) => Find(Empresa, saveKey) is not null;

    public static bool ExistAnyReboque(string? saveKey) => ExistReboque(saveKey) || ExistReboqueEmpresa(saveKey);

    /// <summary>True when an owned trailer is of this catalogue model.</summary>
    public static bool ExistReboqueBySO(string? soKey) => Saved.reboques.Any(r => r.scriptableObjectKey == soKey);

    private static ReboqueItemInventory? Find(List<ReboqueItemInventory> list, string? saveKey)
    {
        if (string.IsNullOrEmpty(saveKey)) return null;
        foreach (var item in list)
            if (item.saveKey == saveKey) return item;
        return null;
    }
}
