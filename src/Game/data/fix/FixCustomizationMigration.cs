using Engine.Logging;
using Game.Core;
using Game.Garage;

namespace Game.Data.Fix;

/// <summary>
/// Converts customizations still kept as JSON text of the older record into the current records, once: the text is
/// emptied after the conversion. An item that already has a current record keeps it, with the converted paints,
/// heights and (trucks) skins in place of its own; its wheels, glass, parts and purchases stay. Nothing is written
/// here; the records reach the file with the next save.
/// </summary>
public static class FixCustomizationMigration
{
    /// <summary>True when an owned truck or trailer still holds customization text.</summary>
    public static bool NeedFix()
    {
        var garage = GameDataManager.CurrentGameData.vehicleInventory;
        return garage.vehicles.Any(v => !string.IsNullOrWhiteSpace(v.customizationJson))
               || (garage.reboques?.Any(r => !string.IsNullOrWhiteSpace(r.customizationJson)) ?? false);
    }

    public static void MigrateCustomizations(Action? onComplete)
    {
        var garage = GameDataManager.CurrentGameData.vehicleInventory;
        foreach (var truck in garage.vehicles)
        {
            var old = VehicleCustomizationSaveData.FromJson(truck.customizationJson);
            truck.customizationData ??= new TruckCustomizationData();
            if (string.IsNullOrEmpty(truck.customizationJson) || old is null) continue;
            Debug.Log("Migrando customização do veículo " + truck.scriptableObjectKey + " do formato antigo para o novo");
            var converted = TruckCustomizationGameDataConverter.ConvertToV2(old);
            truck.customizationData.bodyPaintsData = converted.bodyPaintsData;
            truck.customizationData.suspensionData = converted.suspensionData;
            truck.customizationData.skins = converted.skins;
            truck.customizationJson = "";
        }
        garage.reboques ??= new List<ReboqueItemInventory>();
        foreach (var trailer in garage.reboques)
        {
            var old = VehicleCustomizationSaveData.FromJson(trailer.customizationJson);
            trailer.customizationData ??= new TrailerCustomizationData();
            if (string.IsNullOrEmpty(trailer.customizationJson) || old is null) continue;
            Debug.Log("Migrando customização do reboque " + trailer.scriptableObjectKey + " do formato antigo para o novo");
            // The trailer conversion carries no skins, so the trailer's own stay.
            var converted = TrailerCustomizationGameDataConverter.ConvertToV2(old);
            trailer.customizationData.bodyPaintsData = converted.bodyPaintsData;
            trailer.customizationData.suspensionData = converted.suspensionData;
            trailer.customizationJson = "";
        }
        onComplete?.Invoke();
    }
}
