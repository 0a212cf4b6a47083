using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Who draws the window's pictures: the OpenGL driver's renderer name, read once the window's context is current.
/// A software rasteriser (Mesa's llvmpipe or softpipe, as under Xvfb or on a machine without a graphics driver)
/// spends the processor's cores on every pixel, so the game starts such a machine at a lower quality level.
/// </summary>
internal static partial class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name, or null where the driver cannot be asked.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var text = glGetString(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a renderer name is one of the software rasterisers.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                             name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                             name.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                             name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
