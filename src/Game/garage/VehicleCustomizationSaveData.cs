using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Logging;

namespace Game.Garage;

/// <summary>
/// The older customization record, kept as JSON text in an inventory item's <c>customizationJson</c>: the save
/// repair converts it once into the current record, and the legacy customization system reads and writes it.
/// </summary>
public sealed class VehicleCustomizationSaveData
{
    // The older records wrote colours with lower-case channel names; they are read in any case and written the same way.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new LegacyColorJson() },
    };

    public List<PaintModuleSaveData>? paints = new();
    public List<BodyHeightModuleSaveData>? bodyHeightModuleSaveDatas = new();
    public SkinModuleSaveData? skins = new();

    /// <summary>The legacy part modules' parts; records written before parts were kept have none.</summary>
    public List<PartCustomSaveData>? parts = new();

    /// <summary>The record a stored JSON text holds, or null (logged) when the text is empty or cannot be read.</summary>
    public static VehicleCustomizationSaveData? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        return TryParse(json, out var record, out string? error) ? record : LoggedNull(error);
    }

    /// <summary>
    /// Reads a JSON text that is not empty; false, with the reason, when it is not JSON of this record (a literal
    /// null included), so that the caller keeps what it had.
    /// </summary>
    public static bool TryParse(string json, [NotNullWhen(true)] out VehicleCustomizationSaveData? record, out string? error)
    {
        record = null;
        error = null;
        try
        {
            record = JsonSerializer.Deserialize<VehicleCustomizationSaveData>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        if (record is not null) return true;
        error = "the text holds no record";
        return false;
    }

    /// <summary>The JSON text of this record, in the older form (field names as keys, colours as r, g, b, a).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    private static VehicleCustomizationSaveData? LoggedNull(string? error)
    {
        Debug.LogError($"The older customization record cannot be read and is left out: {error}");
        return null;
    }
}
