/*
 * Translates between the record a TruckCustomizationController holds and the struct sent to peers.
 * The controller writes its modules into the record before calling CompressData, and takes the new
 * record from DecompressData as its own. The two methods mirror each other field by field, so a
 * field added to one needs its counterpart in the other and in TruckCustomizationNetData, with a
 * matching encoding.
 */
using Engine.Logging;
using static Game.Garage.CustomizationCompressHelper;

namespace Game.Garage;

/// <summary>
/// Packs a truck's customization record into its network form and back. Packing quantises colours and values,
/// turns negative values into "not set", limits heights to 1, keeps the low eight bits of indexes, shortens skin
/// codes and leaves out <c>purchasedItems</c>; unpacking drops entries whose module index the table lacks.
/// </summary>
public static class TruckCustomizationDataCompressor
{
    public static TruckCustomizationNetData CompressData(TruckCustomizationData? gameData)
    {
        // A missing record is logged and packed as an empty one, so the caller still gets a
        // struct; the trailer's packer throws instead.
        if (gameData is null)
        {
            Debug.LogError("TruckCustomizationDataCompressor.CompressData: gameData is null");
            gameData = new TruckCustomizationData();
        }
        var suspension = gameData.suspensionData ?? new SuspensionData();
        return new TruckCustomizationNetData
        {
            bodyPaints = CustomizationNetForm.PackBodyPaints(gameData.bodyPaintsData),
            parts = CustomizationNetForm.PackParts(gameData.parts),
            skins = CustomizationNetForm.PackSkins(gameData.skins, CompressSkinUrl),
            glassPaint = Quantize((gameData.glassPaintData ?? new SimplePaintData()).color),
            suspensionFrontHeight = CompressByteNegativeNormalized(suspension.frontHeight),
            suspensionRearHeight = CompressByteNegativeNormalized(suspension.rearHeight),
            frontWheel = CustomizationNetForm.PackWheel(gameData.frontWheelData),
            rearWheel = CustomizationNetForm.PackWheel(gameData.rearWheelData),
            frontWheelPaint = CustomizationNetForm.PackWheelPaint(gameData.frontWheelPaintData),
            rearWheelPaint = CustomizationNetForm.PackWheelPaint(gameData.rearWheelPaintData),
        };
    }

    public static TruckCustomizationData DecompressData(TruckCustomizationNetData netData)
    {
        var data = new TruckCustomizationData();
        // The list unpackers fill the lists the new record already created, while the wheel
        // unpackers below return whole objects that replace its defaults.
        CustomizationNetForm.UnpackBodyPaints(netData.bodyPaints, data.bodyPaintsData);
        CustomizationNetForm.UnpackParts(netData.parts, data.parts);
        CustomizationNetForm.UnpackSkins(netData.skins, data.skins, DecompressSkinUrl);
        // Quantize left a Color in the struct, so the glass needs no decoding step.
        data.glassPaintData.color = netData.glassPaint;
        data.suspensionData.frontHeight = DecompressByteNegativeNormalized(netData.suspensionFrontHeight);
        data.suspensionData.rearHeight = DecompressByteNegativeNormalized(netData.suspensionRearHeight);
        data.frontWheelData = CustomizationNetForm.UnpackWheel(netData.frontWheel);
        data.rearWheelData = CustomizationNetForm.UnpackWheel(netData.rearWheel);
        data.frontWheelPaintData = CustomizationNetForm.UnpackWheelPaint(netData.frontWheelPaint);
        data.rearWheelPaintData = CustomizationNetForm.UnpackWheelPaint(netData.rearWheelPaint);
        return data;
    }
}
