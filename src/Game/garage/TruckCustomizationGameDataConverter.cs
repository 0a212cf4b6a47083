/*
 * Builds a new record, renaming skin ids here and leaving paints and heights to the
 * LegacyCustomizationConversion helpers that the trailer's converter also calls; parts, wheels and
 * glass keep their defaults.
 */
namespace Game.Garage;

/// <summary>Turns a truck's older customization record into the current one: skins, paints and heights.</summary>
public static class TruckCustomizationGameDataConverter
{
    private const string SkinModulePrefix = "skin_";
    private const string OldBodyKey = "bau";
    private const string BodyKey = "carroceria";

    public static TruckCustomizationData ConvertToV2(VehicleCustomizationSaveData old)
    {
        ArgumentNullException.ThrowIfNull(old);
        var data = new TruckCustomizationData();
        foreach (var skin in old.skins?.savedSkins ?? [])
        {
            if (skin is null) continue;
            // The id "bau" ends up as moduleId "skin_carroceria"; other ids only gain the prefix,
            // and a null id gives "skin_".
            string key = skin.materialInstanceId == OldBodyKey ? BodyKey : skin.materialInstanceId ?? "";
            data.skins.Add(new SkinData { moduleId = SkinModulePrefix + key, currentSkin = skin.savedSkinFile });
        }
        LegacyCustomizationConversion.Paints(old, data.bodyPaintsData);
        LegacyCustomizationConversion.Heights(old, data.suspensionData);
        return data;
    }
}
