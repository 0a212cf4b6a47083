using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The legacy modules' icons, drawn in code: white shapes on a clear 48-pixel square, which the floating icons
/// and screens tint as they like.
/// </summary>
internal static class LegacyIcons
{
    private const int Size = 48;

    /// <summary>A drop of paint.</summary>
    public static readonly Texture Paint = Draw("legacy-icon-paint", (x, y) =>
        Inside(x, y, 24, 30, 13) || (y < 30 && MathF.Abs(x - 24) < (y - 6) * 0.55f && y > 6));

    /// <summary>A grille of three bars.</summary>
    public static readonly Texture Grille = Draw("legacy-icon-grille", (x, y) =>
        x is > 6 and < 42 && (y is > 10 and < 16 || y is > 21 and < 27 || y is > 32 and < 38));

    /// <summary>An up-and-down arrow over a wheel.</summary>
    public static readonly Texture Height = Draw("legacy-icon-height", (x, y) =>
        (Inside(x, y, 24, 36, 9) && !Inside(x, y, 24, 36, 4)) || (MathF.Abs(x - 24) < 2.5f && y is > 4 and < 26) || (y < 14 && MathF.Abs(x - 24) < (y - 3) * 0.8f && y > 3));

    /// <summary>A picture: a frame with a hill in it.</summary>
    public static readonly Texture Skin = Draw("legacy-icon-skin", (x, y) =>
        (x is > 6 and < 42 && y is > 8 and < 40) && (x < 10 || x > 38 || y < 12 || y > 36 || y > 38 - (x - 6) * 0.6f));

    /// <summary>A bar of lamps.</summary>
    public static readonly Texture Lamps = Draw("legacy-icon-lamps", (x, y) =>
        (x is > 4 and < 44 && y is > 28 and < 34) || Inside(x, y, 11, 22, 5) || Inside(x, y, 20, 22, 5) || Inside(x, y, 29, 22, 5) || Inside(x, y, 38, 22, 5));

    /// <summary>Striped tape.</summary>
    public static readonly Texture Strips = Draw("legacy-icon-strips", (x, y) =>
        y is > 16 and < 32 && x is > 4 and < 44 && (x + y) % 12 < 6);

    private static bool Inside(int x, int y, float cx, float cy, float radius) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;

    private static Texture Draw(string name, Func<int, int, bool> shape)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (!shape(x, y)) continue;
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 255;
            }
        var texture = new Texture(Size, Size) { Name = name };
        texture.SetPixels(Size, Size, rgba);
        return texture;
    }
}
