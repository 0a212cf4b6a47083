/*
 * Exercises the colour picker and the paint panel on a bare canvas, with no truck or workshop
 * screen behind them. The constructor builds and places both, steps the interface so they are laid
 * out, and then adds listeners that write what they hear into two lists. Tests change the widgets
 * by code or through Drag, which plays mouse input, and compare sliders, texts and previews with
 * those lists. An empty list is the proof that a change was silent.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Customization.UI;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Workshop;

/// <summary>The colour picker and the metallic and smoothness panel as the workshop builds them, driven by code and by the mouse.</summary>
public sealed class PaintWidgetsTests : IDisposable
{
    private readonly GameUi game = new(boot: false);
    private readonly HSVColorPicker picker;
    private readonly VehiclePaintProperties properties;
    /// <summary>
    /// Colours raised by the picker, in the order heard.
    /// </summary>
    private readonly List<Color> colours = new();
    /// <summary>
    /// Both panel events write to this one list, so a test can check which of them came first.
    /// </summary>
    private readonly List<string> values = new();

    public PaintWidgetsTests()
    {
        var canvas = game.Canvas();
        picker = WorkshopPaintWidgets.ColorPicker(canvas);
        properties = WorkshopPaintWidgets.PaintProperties(canvas);
        UiFactory.RectOf(picker).Place(new Vector2(0f, 0f), WorkshopPaintWidgets.PickerSize, new Vector2(20f, 20f));
        UiFactory.RectOf(properties).Place(new Vector2(0f, 1f), WorkshopPaintWidgets.PropertiesSize, new Vector2(20f, -20f));
        // Drag reads screen rectangles, so the layout must have run. The listeners are added
        // afterwards, which keeps anything raised during start-up out of the lists.
        game.Step(2);
        picker.onColorChanged.AddListener(colours.Add);
        properties.onMetallicChanged.AddListener(v => values.Add("metallic " + v.ToString(CultureInfo.InvariantCulture)));
        properties.onSmoothnessChanged.AddListener(v => values.Add("smoothness " + v.ToString(CultureInfo.InvariantCulture)));
    }

    public void Dispose() => game.Dispose();

    // Columns: hue, saturation and value slider positions; the three readings.
    [Theory]
    [InlineData(0.5f, 0.125f, 1f, "180", "12%", "100%")]
    [InlineData(0f, 0.375f, 0.625f, "0", "38%", "62%")]
    [InlineData(0.25f, 0.005f, 0.015f, "90", "0%", "2%")]
    [InlineData(1f, 1f, 0f, "360", "100%", "0%")]
    public void ReadingsAreWholeNumbersWithHalvesToTheEvenNeighbourWhateverTheCulture(float h, float s, float v, string hue, string saturation, string value)
    {
        var culture = CultureInfo.CurrentCulture;
        // A culture with a decimal comma, to show that the readings do not depend on it. It is
        // restored in the finally block, since code that runs later on this thread would otherwise
        // inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
        try
        {
            // The sliders move without an event, so the readings can change only through
            // RefreshAllSilently. In the first case 0.5 of 360 gives 180, and 12.5 rounds to the
            // even 12; in the second, 37.5 gives 38 and 62.5 gives 62.
            picker.hueSlider!.SetValueWithoutNotify(h);
            picker.saturationSlider!.SetValueWithoutNotify(s);
            picker.valueSlider!.SetValueWithoutNotify(v);
            picker.RefreshAllSilently();
            // The panel gets the same numbers as the picker and must round them the same way.
            properties.SetValues(s, v, silent: true);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal((hue, saturation, value), (picker.hueText!.Content, picker.saturationText!.Content, picker.valueText!.Content));
        Assert.Equal((saturation, value), (properties.metallicText!.Content, properties.smoothnessText!.Content));
        Assert.Empty(colours);
        Assert.Empty(values);
    }

    [Fact]
    public void AColourGivenByCodeMovesTheSlidersAndPreviewsAndIsHeardOnlyWhenNotSilent()
    {
        // The alpha of 0.3 must not come through: the expected colour is built without one, and
        // AssertClose compares alpha as well.
        var orange = new Color(1f, 0.5f, 0f, 0.3f);

        picker.SetColor(orange);
        // SetColor is silent unless told otherwise.
        Assert.Empty(colours);
        AssertClose(new Color(1f, 0.5f, 0f), picker.GetCurrentColor());
        AssertClose(new Color(1f, 0.5f, 0f), picker.colorPreview!.Color);
        Assert.Equal(("30", "100%", "100%"), (picker.hueText!.Content, picker.saturationText!.Content, picker.valueText!.Content));

        // The largest channel gives value 0.4, the spread gives saturation (0.4 - 0.1) / 0.4 =
        // 0.75, and equal green and blue give a hue of 180 degrees, or 0.5 on the slider.
        var dimTeal = new Color(0.1f, 0.4f, 0.4f);
        picker.SetColor(dimTeal, silent: false);

        var heard = Assert.Single(colours);
        AssertClose(dimTeal, heard);
        Assert.Equal(0.5f, picker.hueSlider!.Value, 4);
        Assert.Equal(0.75f, picker.saturationSlider!.Value, 4);
        Assert.Equal(0.4f, picker.valueSlider!.Value, 4);
        // The saturation preview shows the hue at full strength, and the value preview shows hue
        // and saturation at full value, where red is 1 - 0.75 = 0.25.
        AssertClose(new Color(0f, 1f, 1f), picker.saturationPreview!.Color);
        AssertClose(new Color(0.25f, 1f, 1f), picker.valuePreview!.Color);

        picker.SetColor(Color.Gray, silent: true);
        Assert.Single(colours);
        // Grey has no hue of its own, so the hue reads 0 and does not stay at the 180 of the teal
        // before it.
        Assert.Equal(("0", "0%", "50%"), (picker.hueText.Content, picker.saturationText.Content, picker.valueText.Content));
    }

    [Fact]
    public void DraggingASliderRaisesTheNewColourOnceEvenWhenTheSlidersWereWiredTwice()
    {
        picker.SetColor(new Color(1f, 0f, 0f));
        // Wires a picker that is already set up; a doubled listener would raise each colour twice,
        // which the Distinct count below would expose.
        picker.InitializeSliders();

        Drag(picker.valueSlider!, 0.25f);

        Assert.NotEmpty(colours);
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.Equal(picker.GetCurrentColor(), colours[^1]);
        // The mouse lands near the fraction and not exactly on it, so one decimal is compared. Red
        // equals the value here because the colour is a fully saturated red.
        Assert.Equal(0.25f, colours[^1].R, 1);
        Assert.Equal((0f, 0f), (colours[^1].G, colours[^1].B));
        Assert.Equal(PercentText.Of(picker.valueSlider!.Value), picker.valueText!.Content);
    }

    [Fact]
    public void PaintValuesGivenByCodeAreHeardMetallicFirstAndOnlyWhenNotSilent()
    {
        properties.SetValues(0.2f, 0.9f, silent: true);
        // Setting one value must leave the other alone: smoothness stays at 0.9 from the line
        // above.
        properties.SetMetallic(0.4f, silent: true);
        Assert.Empty(values);
        Assert.Equal((0.4f, 0.9f), (properties.metallicSlider!.Value, properties.smoothnessSlider!.Value));

        properties.SetValues(0.7f, 0.1f, silent: false);
        properties.SetSmoothness(0.3f, silent: false);

        // SetValues raises metallic before smoothness, and SetSmoothness raises its own event
        // alone.
        Assert.Equal(["metallic 0.7", "smoothness 0.1", "smoothness 0.3"], values);
        Assert.Equal((0.7f, 0.3f), (properties.GetMetallic(), properties.GetSmoothness()));
        Assert.Equal(("70%", "30%"), (properties.metallicText!.Content, properties.smoothnessText!.Content));
    }

    [Fact]
    public void DraggingTheMetallicSliderIsHeardWithTheValueItReads()
    {
        properties.SetValues(0f, 0.5f, silent: true);

        Drag(properties.metallicSlider!, 0.8f);

        Assert.NotEmpty(values);
        // Dragging one slider must not raise the other slider's event.
        Assert.All(values, v => Assert.StartsWith("metallic ", v));
        Assert.Equal("metallic " + properties.GetMetallic().ToString(CultureInfo.InvariantCulture), values[^1]);
        Assert.InRange(properties.GetMetallic(), 0.7f, 0.9f);
        Assert.Equal(PercentText.Of(properties.GetMetallic()), properties.metallicText!.Content);
        Assert.Equal(0.5f, properties.GetSmoothness());
    }

    [Fact]
    public void AValueNotSetInTheRecordReadsAsTheSlidersEndNotAsANegativePercentage()
    {
        // The panel holds -1 as given, while slider and text stop at 0. Writing the slider's
        // position back would turn a value that was not set into a real 0.
        properties.SetValues(-1f, -1f, silent: true);

        Assert.Equal(("0%", "0%"), (properties.metallicText!.Content, properties.smoothnessText!.Content));
        Assert.Equal(-1f, properties.GetMetallic());
        Assert.Equal(0f, properties.metallicSlider!.Value);
    }

    [Fact]
    public void ReEnabledWidgetsShowTheValuesTheyHoldWithoutRaisingAnything()
    {
        picker.GameObject.SetActive(false);
        properties.GameObject.SetActive(false);
        // The fields are written while the widgets are inactive, so becoming active again is what
        // must bring sliders and texts up to date. Blue is 240 of 360 degrees, hence the 2/3
        // below.
        picker.currentColor = new Color(0f, 0f, 1f);
        properties.currentMetallic = 0.6f;
        properties.currentSmoothness = 0.2f;

        picker.GameObject.SetActive(true);
        properties.GameObject.SetActive(true);

        Assert.Equal(2f / 3f, picker.hueSlider!.Value, 4);
        Assert.Equal("240", picker.hueText!.Content);
        Assert.Equal((0.6f, 0.2f), (properties.metallicSlider!.Value, properties.smoothnessSlider!.Value));
        Assert.Equal("60%", properties.metallicText!.Content);
        Assert.Empty(colours);
        Assert.Empty(values);
    }

    [Theory]
    [InlineData(float.NaN, 2f, -1f)]
    [InlineData(1.5f, 0.5f, 0.25f)]
    public void AColourOutsideTheRangeBecomesTheNearestOneThePickerCanShow(float r, float g, float b)
    {
        // The first case (NaN, 2, -1) must come out as (0, 1, 0); in the second only the red
        // changes, from 1.5 to 1.
        picker.SetColor(new Color(r, g, b));

        var shown = picker.GetCurrentColor();
        Assert.True(float.IsFinite(shown.R) && float.IsFinite(shown.G) && float.IsFinite(shown.B));
        AssertClose(new Color(Clamp(r), Clamp(g), Clamp(b)), shown);
    }

    /// <summary>
    /// The finite check comes first because Math.Clamp passes NaN through. An infinite channel is
    /// expected as 0 too, not as the nearer end.
    /// </summary>
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>
    /// Presses at the middle of the slider, moves to the given fraction of its width and releases.
    /// With a left edge at 100 and a width of 200, a fraction of 0.25 puts the mouse at 150. The
    /// slider must be active and laid out.
    /// </summary>
    private void Drag(Slider slider, float fraction)
    {
        var area = slider.FillRect!.ParentRect!.ScreenRect;
        var input = game.World.Input;
        input.MousePosition = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        input.SetMouseButton(0, true);
        // The press needs a frame of its own; if the mouse moved before a step, the interface
        // would see a press at the end point and no drag.
        game.Step();
        input.MousePosition = new Vector2(area.X + area.Width * fraction, area.Y + area.Height / 2f);
        game.Step(2);
        input.SetMouseButton(0, false);
        game.Step();
    }

    /// <summary>
    /// Compares to three decimals, which absorbs the float error of converting to hue, saturation
    /// and value and back.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
