using Engine.UI;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>Measures interface text with the fonts it is drawn with.</summary>
internal sealed class RaylibTextMeasurer(RaylibFonts fonts) : ITextMeasurer
{
    public float MeasureWidth(string line, float fontSize, FontStyle style) =>
        line.Length == 0 ? 0f : Raylib.MeasureTextEx(fonts.Get(style), line, fontSize, 0f).X;

    public float LineHeight(float fontSize) => fontSize * ApproximateTextMeasurer.LineHeightFactor;
}
