using System.Buffers.Binary;
using System.Numerics;
using Engine.App;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// A picture for images: a PNG file under the assets folder. Only its path and pixel size are known to the
/// engine; the window loads the texture when it first draws it. Headless runs never read the pixels.
/// </summary>
public sealed class Sprite
{
    private Sprite(string path, Vector2 size)
    {
        Path = path;
        Size = size;
    }

    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; }

    /// <summary>Width and height in pixels, from the file's header.</summary>
    public Vector2 Size { get; }

    /// <summary>The sprite of "assets/<paramref name="relativePath"/>", or null (logged) when it is missing or not a PNG.</summary>
    public static Sprite? Load(string relativePath)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Application.AssetsPath, relativePath));
        try
        {
            using var file = File.OpenRead(full);
            Span<byte> header = stackalloc byte[24];
            if (file.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                Debug.LogError($"Sprite '{relativePath}' is not a PNG file");
                return null;
            }
            float width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            float height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            return new Sprite(full, new Vector2(width, height));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sprite '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }
}
