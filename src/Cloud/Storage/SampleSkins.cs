using StbImageWriteSharp;

namespace Cloud.Storage;

/// <summary>
/// The skins the project ships, drawn here rather than kept as files: stripes, a chequer and a sunset band, in PNG
/// and JPEG so both decoders get used. Written only where missing, so an operator's own files stay.
/// </summary>
public static class SampleSkins
{
    private const int Size = 256;

    /// <summary>File name and pixel painter of each sample.</summary>
    public static readonly (string File, Func<int, int, (byte r, byte g, byte b, byte a)> Paint)[] All =
    [
        ("skinsvantorramervik_faixas.png", Stripes),
        ("skinsvantorramervik_xadrez.jpg", Chequer),
        ("skinsvantorramervik_por_do_sol.jpeg", Sunset),
        ("skinsvantorramervik_transparente.png", Band),
    ];

    public static void WriteMissing(string folder)
    {
        foreach (var (file, paint) in All)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) continue;
            var pixels = new byte[Size * Size * 4];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var (r, g, b, a) = paint(x, y);
                    int i = (y * Size + x) * 4;
                    pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
                }
            using var stream = File.Create(path);
            var writer = new ImageWriter();
            if (file.EndsWith(".png", StringComparison.Ordinal))
                writer.WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, stream);
            else
                writer.WriteJpg(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, stream, 90);
        }
    }

    private static (byte, byte, byte, byte) Stripes(int x, int y) =>
        ((x + y) / 32 % 2 == 0) ? ((byte)230, (byte)40, (byte)40, (byte)255) : ((byte)250, (byte)250, (byte)250, (byte)255);

    private static (byte, byte, byte, byte) Chequer(int x, int y) =>
        ((x / 32 + y / 32) % 2 == 0) ? ((byte)20, (byte)20, (byte)20, (byte)255) : ((byte)240, (byte)200, (byte)0, (byte)255);

    private static (byte, byte, byte, byte) Sunset(int x, int y)
    {
        float t = y / (float)(Size - 1);
        return ((byte)(255 - 80 * t), (byte)(180 - 150 * t), (byte)(40 + 120 * t), 255);
    }

    // Clear above and below a blue band: the paint shows through the clear part.
    private static (byte, byte, byte, byte) Band(int x, int y) =>
        y is > 96 and < 160 ? ((byte)20, (byte)90, (byte)220, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
}
