using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The measure used where no font is loaded (headless runs and tests): every character is half the font size wide
/// (bold a little wider) and a line is 1.2 font sizes high, so layouts are the same on every machine.
/// </summary>
internal sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float BoldCharacterWidth = 0.55f;
    public const float LineHeightFactor = 1.2f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string line, float fontSize, FontStyle style)
    {
        var characters = new StringInfo(line).LengthInTextElements;
        return characters * fontSize * (style == FontStyle.Bold ? BoldCharacterWidth : CharacterWidth);
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
