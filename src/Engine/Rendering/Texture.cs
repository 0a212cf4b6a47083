namespace Engine.Rendering;

/// <summary>
/// An image in memory: RGBA pixels, 8 bits a channel, rows from the top. The window uploads it to the graphics
/// card when it first draws it and again after its pixels change (<see cref="Version"/>); headless runs only keep
/// the pixels. Decoding and encoding go through <see cref="ImageCodec"/>.
/// </summary>
public sealed class Texture
{
    /// <summary>A white texture of the given size in pixels (at least 1 by 1).</summary>
    public Texture(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a texture is at least 1x1");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Array.Fill(Pixels, (byte)255);
    }

    public string Name { get; set; } = "Texture";

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, <see cref="Width"/> x <see cref="Height"/> x 4, top row first. Call <see cref="Apply"/> after writing them.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Goes up by one whenever the pixels change, so the window knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed after a direct write to <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Replaces the pixels (and size) with a decoded PNG or JPEG image. False, with the texture unchanged, when the
    /// bytes are no image the codec reads.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        if (ImageCodec.Decode(encoded) is not { } image) return false;
        SetPixels(image.Width, image.Height, image.Pixels);
        return true;
    }

    /// <summary>Replaces the pixels and size with <paramref name="rgba"/> (width x height x 4 bytes, top row first).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA image", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Apply();
    }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, Pixels);
}
