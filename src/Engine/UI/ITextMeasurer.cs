namespace Engine.UI;

/// <summary>Measures single lines of interface text in the units they are laid out in.</summary>
internal interface ITextMeasurer
{
    float MeasureWidth(string line, float fontSize, FontStyle style);

    float LineHeight(float fontSize);
}
