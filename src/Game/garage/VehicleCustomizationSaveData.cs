using System.Text.Json;
using Engine.Logging;

namespace Game.Garage;

/// <summary>
/// The older customization record, kept as JSON text in an inventory item's <c>customizationJson</c> until the
/// save repair converts it once into the current record.
/// </summary>
public sealed class VehicleCustomizationSaveData
{
    // The older records wrote colours with lower-case channel names.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public List<PaintModuleSaveData>? paints = new();
    public List<BodyHeightModuleSaveData>? bodyHeightModuleSaveDatas = new();
    public SkinModuleSaveData? skins = new();

    /// <summary>The record a stored JSON text holds, or null (logged) when the text is empty or cannot be read.</summary>
    public static VehicleCustomizationSaveData? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<VehicleCustomizationSaveData>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            Debug.LogError($"The older customization record cannot be read and is left out: {e.Message}");
            return null;
        }
    }
}
