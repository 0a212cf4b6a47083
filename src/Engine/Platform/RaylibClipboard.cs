/*
 * Passes text straight through Raylib on each access, keeping no copy.
 */
using Engine.UI;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>The desktop's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// Null becomes empty text in both directions.
    /// </summary>
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
