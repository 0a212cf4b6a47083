using static Game.Garage.CustomizationCompressHelper;

namespace Game.Garage;

/// <summary>
/// Packs a trailer's customization record into its network form and back. Unlike the truck's packer it sends
/// skin codes as they are and carries the suspension heights as 16-bit thousandths.
/// </summary>
public static class TrailerCustomizationDataCompressor
{
    private const float HeightScale = 1000f;

    public static TrailerCustomizationNetData CompressData(TrailerCustomizationData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        var suspension = gameData.suspensionData ?? new SuspensionData();
        return new TrailerCustomizationNetData
        {
            bodyPaints = CustomizationNetForm.PackBodyPaints(gameData.bodyPaintsData),
            parts = CustomizationNetForm.PackParts(gameData.parts),
            skins = CustomizationNetForm.PackSkins(gameData.skins, code => code),
            suspensionFrontHeight = FloatToShort(suspension.frontHeight),
            suspensionRearHeight = FloatToShort(suspension.rearHeight),
            wheelData = CustomizationNetForm.PackWheel(gameData.wheelData),
            wheelPaintData = CustomizationNetForm.PackWheelPaint(gameData.wheelPaintData),
        };
    }

    public static TrailerCustomizationData DecompressData(TrailerCustomizationNetData netData)
    {
        var data = new TrailerCustomizationData();
        CustomizationNetForm.UnpackBodyPaints(netData.bodyPaints, data.bodyPaintsData);
        CustomizationNetForm.UnpackParts(netData.parts, data.parts);
        CustomizationNetForm.UnpackSkins(netData.skins, data.skins, code => code);
        data.suspensionData.frontHeight = ShortToFloat(netData.suspensionFrontHeight);
        data.suspensionData.rearHeight = ShortToFloat(netData.suspensionRearHeight);
        data.wheelData = CustomizationNetForm.UnpackWheel(netData.wheelData);
        data.wheelPaintData = CustomizationNetForm.UnpackWheelPaint(netData.wheelPaintData);
        return data;
    }

    /// <summary>Thousandths, rounded half to even and clamped to 16 bits; a value that is no number is 0.</summary>
    public static short FloatToShort(float value)
    {
        if (float.IsNaN(value)) return 0;
        return (short)Math.Clamp(MathF.Round(value * HeightScale, MidpointRounding.ToEven), short.MinValue, short.MaxValue);
    }

    public static float ShortToFloat(short value) => value / HeightScale;
}
