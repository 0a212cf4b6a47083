using System.Text.Json;
using Engine.Logging;
using Game.Core;
using Game.Garage;
using Game.Multiplayer;

namespace Game.Vehicles.Trailer;

/// <summary>
/// The trailer's record as the player-object data carries it: the owner sends its trailer record as JSON, other
/// copies read it back. JSON from another player is outside input: too long or unreadable, it is logged and
/// ignored, and the copy keeps what it had.
/// </summary>
public sealed class TrailerObjectData : PlayerObjectData
{
    /// <summary>Longest trailer record read from the network, in characters.</summary>
    public const int MaxJsonLength = 16 * 1024;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string? saveKey;
    public ReboqueDataSO? reboqueScriptableObject;
    public ReboqueItemInventory? data;

    /// <summary>Raised after a record was loaded, with whether this copy is the owner's.</summary>
    public event Action<bool>? OnDataLoaded;

    public override string ToJson() => data is null ? "" : JsonSerializer.Serialize(data, Json);

    public override void LoadFromLocalData(object? content)
    {
        if (content is not ReboqueItemInventory record) return;
        data = record;
        saveKey = record.saveKey;
        OnDataLoaded?.Invoke(true);
    }

    public override void LoadFromGameServer(string jsonData, bool isOwner)
    {
        if (string.IsNullOrEmpty(jsonData)) return;
        if (jsonData.Length > MaxJsonLength)
        {
            Debug.LogWarning($"[TrailerObjectData] Dados do reboque ignorados: {jsonData.Length} caracteres, o limite é {MaxJsonLength}");
            return;
        }
        ReboqueItemInventory? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ReboqueItemInventory>(jsonData, Json);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"[TrailerObjectData] Dados do reboque ignorados: JSON inválido ({e.Message})");
            return;
        }
        if (parsed is null)
        {
            Debug.LogWarning("[TrailerObjectData] Dados do reboque ignorados: registro vazio");
            return;
        }
        saveKey = parsed.saveKey;
        data = isOwner && ReboqueInventoryManager.GetReboque(saveKey) is { } local ? local : parsed;
        OnDataLoaded?.Invoke(isOwner);
    }

    /// <summary>Keeps the older customization form in the record, and in the saved trailer, then sends the record.</summary>
    public void SaveCustomizationToInventory(string customizationJson)
    {
        data ??= new ReboqueItemInventory { saveKey = saveKey };
        data.customizationJson = customizationJson;
        if (ReboqueInventoryManager.GetReboque(saveKey) is { } saved) saved.customizationJson = customizationJson;
        else Debug.LogError("Reboque nao encontrado no save game");
        playerObjectDataNetwork?.UpdateLocalPlayerData();
    }
}
