using Engine.Logging;
using Engine.UI;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// The interface fonts, loaded once at a large size with mipmaps so every text size is drawn from them smoothly.
/// They carry Latin (every Portuguese, Spanish and Turkish letter), basic Cyrillic, common punctuation and the HUD's symbols. A
/// missing font file is reported once and Raylib's built-in font stands in.
/// </summary>
internal sealed class RaylibFonts(string assetsPath) : IDisposable
{
    public const int LoadSize = 48;

    private static readonly Dictionary<FontStyle, string> files = new()
    {
        [FontStyle.Regular] = "fonts/DejaVuSans.ttf",
        [FontStyle.Bold] = "fonts/DejaVuSans-Bold.ttf",
    };

    private readonly Dictionary<FontStyle, Font> loaded = new();
    private readonly List<Font> owned = new();

    /// <summary>
    /// Lets rectangles and regular text share one texture, so the interface's panels and their labels go into the
    /// same batches: the regular font's atlas keeps a small white square in its bottom-right corner, which shapes
    /// are drawn with. Left to Raylib's built-in font when the atlas has no such square.
    /// </summary>
    public void ShareShapesWithRegularText()
    {
        var texture = Get(FontStyle.Regular).Texture;
        if (!owned.Any(f => f.Texture.Id == texture.Id)) return;
        var image = Raylib.LoadImageFromTexture(texture);
        var corner = Raylib.GetImageColor(image, texture.Width - 2, texture.Height - 2);
        Raylib.UnloadImage(image);
        if (corner.R < 250 || corner.G < 250 || corner.B < 250 || corner.A < 250) return;
        Raylib.SetShapesTexture(texture, new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1));
    }

    public Font Get(FontStyle style)
    {
        if (loaded.TryGetValue(style, out var font)) return font;
        font = Load(files[style]);
        loaded[style] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in owned) Raylib.UnloadFont(font);
        owned.Clear();
        loaded.Clear();
    }

    private Font Load(string relativePath)
    {
        var path = Path.Combine(assetsPath, relativePath);
        if (!File.Exists(path))
        {
            Debug.LogError($"Interface font '{path}' is missing; text is drawn with Raylib's built-in font, which lacks some letters");
            return Raylib.GetFontDefault();
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Debug.LogError($"Interface font '{path}' could not be loaded; text is drawn with Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned.Add(font);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2122, 0x2190, 0x2192, 0x2212, 0x25B2, 0x25BC });
        // The symbols the driving HUD's lamps and touch buttons carry.
        list.AddRange(new[] { 0x25B6, 0x25B8, 0x25C0, 0x2600, 0x2699, 0x26A0, 0x2715 });
        return list.ToArray();
    }
}
