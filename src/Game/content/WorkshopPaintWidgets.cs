/*
 * Assembles the colour picker and the metallic and smoothness panel, wiring their sliders,
 * readings and previews into the components that run them. ColorPicker and PaintProperties both
 * create a card, add the component and stack rows made by Row; the picker also gets a swatch, and
 * a hue track painted by HueBandsBehind. Every call creates a separate widget and leaves it
 * active, so sharing or hiding one is up to the caller.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Customization.UI;

namespace Game.Content;

/// <summary>
/// The paint screens' two shared widgets as panels of fixed size: the colour picker (swatch and hue, saturation and
/// value rows) and the metallic and smoothness panel. Callers place the returned widget's rect.
/// </summary>
public static class WorkshopPaintWidgets
{
    /// <summary>
    /// Callers use these sizes to place the widgets, and the rows inside are laid out to fit them,
    /// so a new size needs the row offsets checked as well.
    /// </summary>
    public static readonly Vector2 PickerSize = new(460f, 250f);
    public static readonly Vector2 PropertiesSize = new(460f, 150f);

    private const float RowHeight = 56f;
    private const float LabelWidth = 130f;
    private const float ReadingWidth = 76f;
    private const int HueBands = 12;

    public static HSVColorPicker ColorPicker(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "HSVColorPicker", UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).SizeDelta = PickerSize;
        // Added before the swatch, which takes its first colour from the picker's current one.
        var picker = panel.GameObject.AddComponent<HSVColorPicker>();

        var swatch = UiFactory.Panel(panel.Transform, "Color Preview", picker.currentColor, 8f);
        swatch.RaycastTarget = false;
        var swatchRect = UiFactory.RectOf(swatch);
        swatchRect.AnchorMin = new Vector2(0f, 0f);
        swatchRect.AnchorMax = new Vector2(1f, 0f);
        swatchRect.Pivot = new Vector2(0.5f, 0f);
        // Spans the card less 16 at each side, from 14 to 68 down, which leaves 10 before the hue
        // row at 78.
        swatchRect.SizeDelta = new Vector2(-32f, 54f);
        swatchRect.AnchoredPosition = new Vector2(0f, 14f);
        picker.colorPreview = swatch;

        (picker.hueSlider, picker.hueText) = Row(panel.Transform, "Hue", "Oficina.Cor.Matiz", 78f);
        // Needs the finished slider, as it repaints that slider's own track and fill.
        HueBandsBehind(picker.hueSlider);
        (picker.saturationSlider, picker.saturationText) = Row(panel.Transform, "Saturation", "Oficina.Cor.Saturacao", 78f + RowHeight);
        // The preview is the slider's own fill image, so colouring it colours the filled part of
        // the track. The value row does the same.
        picker.saturationPreview = FillOf(picker.saturationSlider);
        (picker.valueSlider, picker.valueText) = Row(panel.Transform, "Value", "Oficina.Cor.Brilho", 78f + 2 * RowHeight);
        // The three rows start at 78, 134 and 190; the last ends at 246, inside the card's 250.
        picker.valuePreview = FillOf(picker.valueSlider);
        return picker;
    }

    public static VehiclePaintProperties PaintProperties(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "VehiclePaintProperties", UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).SizeDelta = PropertiesSize;
        // The two rows below start at 16 and 72 and end at 128 in a card 150 high.
        var properties = panel.GameObject.AddComponent<VehiclePaintProperties>();
        (properties.metallicSlider, properties.metallicText) = Row(panel.Transform, "Metallic", "Oficina.Pintura.Metalico", 16f);
        (properties.smoothnessSlider, properties.smoothnessText) = Row(panel.Transform, "Smoothness", "Oficina.Pintura.Suavidade", 16f + RowHeight);
        return properties;
    }

    /// <summary>A label, a 0..1 slider and its reading on one row, <paramref name="top"/> units below the panel's top.</summary>
    private static (Slider slider, Text reading) Row(Transform panel, string name, string labelKey, float top)
    {
        var row = UiFactory.Element(name, panel).GetComponent<RectTransform>()!;
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(1f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        row.SizeDelta = new Vector2(-32f, RowHeight);
        row.AnchoredPosition = new Vector2(0f, top);

        var label = UiFactory.LocalizedLabel(row.Transform, "Label", labelKey, UiTheme.SmallSize);
        label.WrapWords = false;
        var labelRect = UiFactory.RectOf(label);
        labelRect.Stretch(0f, 0f, 0f, 0f);
        // Stretch comes first, then the right anchor is pulled back to the left edge, so the label
        // keeps the row's full height but a fixed width. Its centre sits at half that width, 65,
        // which puts its left edge on the row's.
        labelRect.AnchorMax = new Vector2(0f, 1f);
        labelRect.SizeDelta = new Vector2(LabelWidth, 0f);
        labelRect.AnchoredPosition = new Vector2(LabelWidth * 0.5f, 0f);

        var slider = UiFactory.Slider(row.Transform, "Slider", 0f);
        // In a row of 460 - 32 = 428 the slider gets 428 - 130 - 84 = 214 units, ending 8 before
        // the reading.
        UiFactory.RectOf(slider).Stretch(LabelWidth, 6f, ReadingWidth + 8f, 6f);

        var reading = UiFactory.Label(row.Transform, "Reading", "", UiTheme.SmallSize, TextAnchor.MiddleRight);
        reading.WrapWords = false;
        var readingRect = UiFactory.RectOf(reading);
        readingRect.Place(new Vector2(1f, 0.5f), new Vector2(ReadingWidth, RowHeight));
        return (slider, reading);
    }

    /// <summary>
    /// Requires a slider that has a fill rect with an Image on it; without the rect this throws.
    /// </summary>
    private static Image FillOf(Slider slider) => slider.FillRect!.GetComponent<Image>()!;

    /// <summary>The hue slider's track shows the hues it runs through, red to red.</summary>
    private static void HueBandsBehind(Slider hue)
    {
        var track = hue.Transform.Find("Background")!;
        // The track's own colour is cleared so that only the bands give it colour.
        track.GetComponent<Image>()!.Color = Engine.Rendering.Color.Clear;
        for (int i = 0; i < HueBands; i++)
        {
            // Each band takes the hue at its middle: the first of the 12 is 0.5 / 12, about 0.042
            // or 15 degrees, and the last 11.5 / 12, or 345 degrees, so both ends look red.
            var band = UiFactory.Panel(track, "Band " + i, HsvColor.FromHsv((i + 0.5f) / HueBands, 1f, 1f));
            band.RaycastTarget = false;
            var rect = UiFactory.RectOf(band);
            rect.Stretch();
            // Set after Stretch, so the band has no margins and its anchors alone give its share
            // of the track: band 3 runs from 0.25 to 0.333. The cast to float matters, as
            // whole-number division would give 0.
            rect.AnchorMin = new Vector2(i / (float)HueBands, 0f);
            rect.AnchorMax = new Vector2((i + 1) / (float)HueBands, 1f);
        }
        // A coloured fill would cover the bands up to the handle, so it is made transparent.
        FillOf(hue).Color = Engine.Rendering.Color.Clear;
    }
}
