using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG decoding and PNG encoding in managed code (StbImageSharp and StbImageWriteSharp), so headless runs
/// read and write images with no graphics library. Safe for any thread.
/// </summary>
public static class ImageCodec
{
    /// <summary>A decoded image: RGBA bytes, top row first.</summary>
    public readonly record struct Image(int Width, int Height, byte[] Pixels);

    /// <summary>
    /// The width and height an image file's header declares, read without decoding the pixels; null when the bytes
    /// start no image the decoder knows.
    /// </summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> encoded)
    {
        try
        {
            using var stream = new MemoryStream(encoded.ToArray(), writable: false);
            return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The image of a PNG or JPEG file (any other format the decoder reads too), or null when the bytes are none.</summary>
    public static Image? Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.Length == 0) return null;
        try
        {
            var result = ImageResult.FromMemory(encoded.ToArray(), ReadComponents.RedGreenBlueAlpha);
            if (result is null || result.Width < 1 || result.Height < 1 || result.Data is null) return null;
            return new Image(result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>A PNG file of RGBA bytes (width x height x 4, top row first).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
