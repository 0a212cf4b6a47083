/*
 * Builds gauges on a bare canvas, sets their values and reads back what they would show: lit
 * segments, needle angle, fill and colour. Nothing is drawn and no frame is stepped, so the
 * setters themselves must bring the gauge up to date. The constructor makes the world before the
 * canvas, which lives in it.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Kits.Gauges;

namespace Kits.Tests.Gauges;

public sealed class GaugeTests : IDisposable
{
    private readonly EngineWorld world;
    private readonly Transform canvas;

    public GaugeTests()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        canvas = go.Transform;
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0f, 0, -135f)]
    [InlineData(0.5f, 6, 0f)]
    [InlineData(1f, 11, 135f)]
    [InlineData(2f, 11, 135f)]
    [InlineData(-1f, 0, -135f)]
    [InlineData(float.NaN, 0, -135f)]
    public void A_dial_lights_its_segments_up_to_the_value_and_points_its_needle_there(float value, int lit, float angle)
    {
        var dial = GaugeDial.Create("Dial", canvas, new Vector2(0.5f), 200f, segmentCount: 11);

        dial.Value = value;

        // The value is held to 0..1, and NaN counts as 0. Half of 11 segments is 5.5, which lights
        // 6. The needle sweeps 270 degrees from -135, so 0.5 points at -135 + 135 = 0.
        Assert.Equal(lit, dial.Segments.Count(s => s.Color != dial.UnlitColor));
        Assert.Equal(angle, dial.NeedleAngle, 3);
    }

    [Fact]
    public void The_speedometer_shows_its_values_and_can_hide_its_fuel_slider()
    {
        var speedometer = Speedometer.Create("Speedometer", canvas, Vector2.One, 230f);

        speedometer.NeedleValue = 0.4f;
        speedometer.FuelValue = 0.1f;
        speedometer.ShowFuelSlider = false;

        Assert.Equal(0.4f, speedometer.Dial.Value);
        // A fuel value of 0.1 is low enough for the warning colour, and hiding the slider
        // afterwards leaves its fill intact.
        Assert.Equal(0.1f, speedometer.FuelSlider.Fill!.FillAmount, 4);
        Assert.Equal(speedometer.FuelSlider.LowColor, speedometer.FuelSlider.Fill.Color);
        Assert.False(speedometer.FuelSlider.GameObject.ActiveInHierarchy);
        Assert.True(speedometer.Dial.GameObject.ActiveInHierarchy);
    }
}
