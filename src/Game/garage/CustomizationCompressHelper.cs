using Engine.Rendering;

namespace Game.Garage;

/// <summary>The quantisation shared by the truck and trailer packers.</summary>
public static class CustomizationCompressHelper
{
    /// <summary>
    /// 0 to 1 in 254 steps as 1..255; a value below 0 (not set) is 0. A value that is no number counts as not set.
    /// </summary>
    public static byte CompressByteNegativeNormalized(float value)
    {
        if (!(value >= 0f)) return 0;
        float scaled = MathF.Round(value * 254f + 1f, MidpointRounding.ToEven);
        return (byte)Math.Clamp(scaled, 1f, 255f);
    }

    /// <summary>0 is -1 (not set); otherwise (b - 1) / 254.</summary>
    public static float DecompressByteNegativeNormalized(byte value) => value == 0 ? -1f : (value - 1) / 254f;

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest of 256 steps.</summary>
    public static Color Quantize(Color color) => Color.FromBytes(color.R8, color.G8, color.B8, color.A8);

    /// <summary>The low eight bits, without clamping: -1 is 255, 256 is 0.</summary>
    public static byte LowByte(int value) => unchecked((byte)value);

    /// <summary>The module's one-byte index; an id the table lacks travels as 255.</summary>
    public static byte ModuleIndex(string? moduleId) => LowByte(CustomizationSystem.GetModuleIndex(moduleId));

    /// <summary>The skin code as it travels (<see cref="SkinCodes.ToWire"/>).</summary>
    public static string? CompressSkinUrl(string? code) => SkinCodes.ToWire(code);

    /// <summary>The skin code restored from the wire (<see cref="SkinCodes.FromWire"/>); a dropped extension stays dropped.</summary>
    public static string? DecompressSkinUrl(string? code) => SkinCodes.FromWire(code);
}
