namespace Game.Garage;

/// <summary>Turns a trailer's older customization record into the current one: paints and heights (skins are not carried over).</summary>
public static class TrailerCustomizationGameDataConverter
{
    public static TrailerCustomizationData ConvertToV2(VehicleCustomizationSaveData old)
    {
        ArgumentNullException.ThrowIfNull(old);
        var data = new TrailerCustomizationData();
        LegacyCustomizationConversion.Paints(old, data.bodyPaintsData);
        LegacyCustomizationConversion.Heights(old, data.suspensionData);
        return data;
    }
}
