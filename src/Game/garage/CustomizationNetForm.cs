/*
 * Converts customization records to their compact network form and back. Packing turns module ids
 * into one-byte indexes, cuts choices to their low byte and squeezes paint values into bytes;
 * unpacking looks the ids up again and expands the bytes. Both ends must therefore share the same
 * module table in CustomizationSystem. The list packers keep count and order, while the list
 * unpackers append to the caller's list and drop entries whose index has no id.
 */
using static Game.Garage.CustomizationCompressHelper;

namespace Game.Garage;

/// <summary>
/// The packing steps the truck and trailer packers share. A missing list packs as an empty array and a missing
/// array unpacks as nothing, since a saved record or the wire may hold one.
/// </summary>
internal static class CustomizationNetForm
{
    /// <summary>
    /// Metallic and smoothness survive as steps of 1/254: 0.5 packs as 0.5 * 254 + 1 = 128 and
    /// unpacks as 127 / 254 = 0.5, while -1 (not set) packs as 0 and comes back as -1.
    /// </summary>
    public static NetBodyPaint[] PackBodyPaints(List<BodyPaintData>? paints)
    {
        if (paints is null) return [];
        var packed = new NetBodyPaint[paints.Count];
        for (int i = 0; i < packed.Length; i++)
        {
            var paint = paints[i];
            packed[i] = new NetBodyPaint
            {
                moduleIndex = ModuleIndex(paint.moduleId),
                paintType = LowByte(paint.paintType),
                color = Quantize(paint.color),
                metallic = CompressByteNegativeNormalized(paint.metallic),
                smoothness = CompressByteNegativeNormalized(paint.smoothness),
            };
        }
        return packed;
    }

    /// <summary>
    /// Only installed values from 0 to 255 survive the round trip: -1 travels as 255 and
    /// UnpackParts hands back 255.
    /// </summary>
    public static NetPartData[] PackParts(List<PartData>? parts)
    {
        if (parts is null) return [];
        var packed = new NetPartData[parts.Count];
        for (int i = 0; i < packed.Length; i++)
            packed[i] = new NetPartData { moduleIndex = ModuleIndex(parts[i].moduleId), currentItemIndex = LowByte(parts[i].installed) };
        return packed;
    }

    /// <summary>
    /// The caller supplies the skin code conversion, which also receives null codes; UnpackSkins
    /// needs the matching reverse.
    /// </summary>
    public static NetSkinData[] PackSkins(List<SkinData>? skins, Func<string?, string?> code)
    {
        if (skins is null) return [];
        var packed = new NetSkinData[skins.Count];
        for (int i = 0; i < packed.Length; i++)
            packed[i] = new NetSkinData { moduleIndex = ModuleIndex(skins[i].moduleId), currentSkin = code(skins[i].currentSkin) };
        return packed;
    }

    public static NetWheelData PackWheel(WheelData? wheel)
    {
        // A missing wheel travels as a default one, so the receiver can't tell the two apart.
        wheel ??= new WheelData();
        return new NetWheelData { wheelIndex = LowByte(wheel.wheelIndex), tireIndex = LowByte(wheel.tireIndex), capaIndex = LowByte(wheel.capaIndex) };
    }

    /// <summary>
    /// Alpha is quantised with the colour, and CustomizationController.ApplyWheelPaint takes alpha
    /// 0 as "not set": an alpha of 0 stays 0, but one under half a step (about 0.002) also rounds
    /// to it.
    /// </summary>
    public static NetWheelPaintData PackWheelPaint(WheelPaintData? paint)
    {
        paint ??= new WheelPaintData();
        return new NetWheelPaintData
        {
            paintType = LowByte(paint.paintType),
            color = Quantize(paint.color),
            secondaryColor = Quantize(paint.secondaryColor),
            capaPorcasColor = Quantize(paint.capaPorcasColor),
            primaryMetallic = CompressByteNegativeNormalized(paint.primaryMetallic),
            primarySmoothness = CompressByteNegativeNormalized(paint.primarySmoothness),
            secondaryMetallic = CompressByteNegativeNormalized(paint.secondaryMetallic),
            secondarySmoothness = CompressByteNegativeNormalized(paint.secondarySmoothness),
            capaPorcasMetallic = CompressByteNegativeNormalized(paint.capaPorcasMetallic),
            capaPorcasSmoothness = CompressByteNegativeNormalized(paint.capaPorcasSmoothness),
        };
    }

    /// <summary>
    /// Nothing is cleared or matched against entries already in the list, so unpacking twice into
    /// one list duplicates them.
    /// </summary>
    public static void UnpackBodyPaints(NetBodyPaint[]? packed, List<BodyPaintData> into)
    {
        foreach (var paint in packed ?? [])
        {
            // An index without an id is skipped alone; the entries after it are still read.
            if (CustomizationSystem.GetModuleId(paint.moduleIndex) is not { } id) continue;
            into.Add(new BodyPaintData
            {
                moduleId = id,
                paintType = paint.paintType,
                color = paint.color,
                metallic = DecompressByteNegativeNormalized(paint.metallic),
                smoothness = DecompressByteNegativeNormalized(paint.smoothness),
            });
        }
    }

    public static void UnpackParts(NetPartData[]? packed, List<PartData> into)
    {
        foreach (var part in packed ?? [])
            if (CustomizationSystem.GetModuleId(part.moduleIndex) is { } id)
                into.Add(new PartData { moduleId = id, installed = part.currentItemIndex });
    }

    /// <summary>
    /// The id is checked first, so the conversion runs only for skins that are kept.
    /// </summary>
    public static void UnpackSkins(NetSkinData[]? packed, List<SkinData> into, Func<string?, string?> code)
    {
        foreach (var skin in packed ?? [])
            if (CustomizationSystem.GetModuleId(skin.moduleIndex) is { } id)
                into.Add(new SkinData { moduleId = id, currentSkin = code(skin.currentSkin) });
    }

    public static WheelData UnpackWheel(NetWheelData wheel) =>
        new() { wheelIndex = wheel.wheelIndex, tireIndex = wheel.tireIndex, capaIndex = wheel.capaIndex };

    /// <summary>
    /// A byte of 0 becomes -1 again, which makes ApplyWheelPaint keep the module's own value.
    /// </summary>
    public static WheelPaintData UnpackWheelPaint(NetWheelPaintData paint) => new()
    {
        paintType = paint.paintType,
        color = paint.color,
        secondaryColor = paint.secondaryColor,
        capaPorcasColor = paint.capaPorcasColor,
        primaryMetallic = DecompressByteNegativeNormalized(paint.primaryMetallic),
        primarySmoothness = DecompressByteNegativeNormalized(paint.primarySmoothness),
        secondaryMetallic = DecompressByteNegativeNormalized(paint.secondaryMetallic),
        secondarySmoothness = DecompressByteNegativeNormalized(paint.secondarySmoothness),
        capaPorcasMetallic = DecompressByteNegativeNormalized(paint.capaPorcasMetallic),
        capaPorcasSmoothness = DecompressByteNegativeNormalized(paint.capaPorcasSmoothness),
    };
}
