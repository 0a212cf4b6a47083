using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Kits.Gauges;

/// <summary>
/// A ready-made truck speedometer: a round engine-speed dial with its needle (<see cref="NeedleValue"/> 0..1), the
/// speed in large figures with its unit, the gear in a box beneath, and a fuel slider (<see cref="FuelValue"/>
/// 0..1) that can be hidden for vehicles without a tank. Make one with <see cref="Create"/>.
/// </summary>
public sealed class Speedometer : Component
{
    public GaugeDial Dial { get; private set; } = null!;
    public GaugeBar FuelSlider { get; private set; } = null!;
    public Text SpeedText { get; private set; } = null!;
    public Text GearText { get; private set; } = null!;

    public float NeedleValue
    {
        get => Dial.Value;
        set => Dial.Value = value;
    }

    public float FuelValue
    {
        get => FuelSlider.Value;
        set => FuelSlider.Value = value;
    }

    public bool ShowFuelSlider
    {
        get => FuelSlider.GameObject.ActiveSelf;
        set => FuelSlider.GameObject.SetActive(value);
    }

    /// <summary>Builds the speedometer of <paramref name="diameter"/> units at <paramref name="anchor"/> of the parent.</summary>
    public static Speedometer Create(string name, Transform parent, Vector2 anchor, float diameter, Vector2 position = default)
    {
        var rect = GaugeParts.Box(name, parent, anchor, new Vector2(diameter, diameter * 1.12f), position);
        var speedometer = rect.GameObject.AddComponent<Speedometer>();
        speedometer.Dial = GaugeDial.Create("Engine Speed", rect.Transform, new Vector2(0.5f, 0f), diameter);
        speedometer.Dial.RectTransform().Pivot = new Vector2(0.5f, 0f);
        var dial = speedometer.Dial.Transform;
        speedometer.SpeedText = GaugeParts.Label("Speed", dial, new Vector2(0.5f), new Vector2(diameter * 0.6f, diameter * 0.22f), diameter * 0.2f,
            Color.White, position: new Vector2(0f, -diameter * 0.05f));
        GaugeParts.Label("Unit", dial, new Vector2(0.5f), new Vector2(diameter * 0.5f, diameter * 0.1f), diameter * 0.07f, new Color(1f, 1f, 1f, 0.65f),
            FontStyle.Regular, new Vector2(0f, diameter * 0.1f)).Content = "km/h";
        var gearBox = GaugeParts.Plate("Gear Box", dial, new Vector2(0.5f), new Vector2(diameter * 0.2f, diameter * 0.15f), new Color(1f, 1f, 1f, 0.12f),
            diameter * 0.03f, new Vector2(0f, diameter * 0.26f));
        gearBox.RectTransform.Pivot = new Vector2(0.5f);
        speedometer.GearText = GaugeParts.Label("Gear", gearBox.Transform, new Vector2(0.5f), new Vector2(diameter * 0.2f, diameter * 0.15f), diameter * 0.1f,
            new Color(1f, 0.72f, 0.18f));
        speedometer.GearText.RectTransform.Pivot = new Vector2(0.5f);
        speedometer.FuelSlider = GaugeBar.Create("Fuel", rect.Transform, new Vector2(0.5f, 1f), new Vector2(diameter * 0.7f, diameter * 0.05f),
            new Vector2(0f, -diameter * 0.01f));
        speedometer.FuelSlider.RectTransform().Pivot = new Vector2(0.5f, 1f);
        return speedometer;
    }
}
