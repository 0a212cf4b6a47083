using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Freight;

namespace Game.Content;

/// <summary>
/// Builds the fuel station's refuelling screen: a dialog over a dim backdrop with the tank gauge (the level before
/// this visit over the new level), the fill percentage, the price per litre, the litres pumped, the price, the
/// hold-to-refuel button and the button that pays and leaves.
/// </summary>
public static class GasStationInterface
{
    private const float RowHeight = 44f;
    private static readonly Color OldLevel = new(0.55f, 0.58f, 0.64f);

    public static GasStationScreen Build(Transform parent)
    {
        var backdrop = UiFactory.Panel(parent, "GasStationScreen", UiTheme.Backdrop);
        // Kept inactive while building, so the screen's creation hook finds its buttons wired in.
        backdrop.GameObject.SetActive(false);
        UiFactory.RectOf(backdrop).Stretch();
        backdrop.GameObject.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(backdrop.Transform, "Panel", UiTheme.Panel, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(700f, 440f));

        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Posto.Titulo", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(640f, 56f), new Vector2(0f, 20f));

        var gaugeTrack = UiFactory.Panel(panel.Transform, "Tank", UiTheme.Field, 10f);
        UiFactory.RectOf(gaugeTrack).Place(new Vector2(0f, 0f), new Vector2(470f, 40f), new Vector2(36f, 100f));
        var newLevel = Gauge(gaugeTrack.Transform, "GasAmount", UiTheme.Accent);
        var oldLevel = Gauge(gaugeTrack.Transform, "OldAmount", OldLevel);
        var percent = UiFactory.Label(panel.Transform, "Percent", "", UiTheme.TitleSize, TextAnchor.MiddleRight, FontStyle.Bold);
        UiFactory.RectOf(percent).Place(new Vector2(1f, 0f), new Vector2(150f, 40f), new Vector2(-36f, 100f));

        var perLitre = Row(panel.Transform, "PricePerLiter", "Posto.PrecoLitro", 166f);
        var dispensed = Row(panel.Transform, "FuelDispensed", "Posto.Abastecido", 166f + RowHeight);
        var price = Row(panel.Transform, "Price", "Posto.Total", 166f + 2f * RowHeight, FontStyle.Bold);

        var refuel = UiFactory.Button(panel.Transform, "Refuel", "Posto.Abastecer", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(refuel).Place(new Vector2(0f, 1f), new Vector2(300f, UiTheme.ButtonHeight), new Vector2(36f, -30f));
        var trigger = refuel.GameObject.AddComponent<EventTrigger>();
        var close = UiFactory.Button(panel.Transform, "Close", "Posto.PagarSair", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(close).Place(new Vector2(1f, 1f), new Vector2(300f, UiTheme.ButtonHeight), new Vector2(-36f, -30f));

        var view = backdrop.GameObject.AddComponent<GasStationScreen>();
        view.refuelButton = trigger;
        view.closeButton = close;
        view.gasAmountSlider = newLevel;
        view.oldAmountSlider = oldLevel;
        view.gasPercentText = percent;
        view.gasPricePerLiterText = perLitre;
        view.fuelDispensedText = dispensed;
        view.gasPriceText = price;
        view.UpdateUI();
        backdrop.GameObject.SetActive(true);
        return view;
    }

    /// <summary>A level bar that only shows a value: a fill from the left, no handle, not usable.</summary>
    private static Slider Gauge(Transform parent, string name, Color fillColour)
    {
        var go = UiFactory.Element(name, parent);
        UiFactory.RectOf(go.Transform).Stretch(4f, 4f, 4f, 4f);
        var slider = go.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = UiFactory.Panel(go.Transform, "Fill", fillColour, 8f);
        fill.RaycastTarget = false;
        slider.FillRect = UiFactory.RectOf(fill);
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A caption on the left and its figure on the right; returns the figure.</summary>
    private static Text Row(Transform parent, string name, string captionKey, float top, FontStyle style = FontStyle.Regular)
    {
        var row = UiFactory.Element(name, parent);
        UiFactory.RectOf(row.Transform).Place(new Vector2(0.5f, 0f), new Vector2(628f, RowHeight), new Vector2(0f, top));
        var caption = UiFactory.LocalizedLabel(row.Transform, "Caption", captionKey, UiTheme.BodySize, color: UiTheme.MutedText);
        UiFactory.RectOf(caption).Stretch(0f, 0f, 260f, 0f);
        var figure = UiFactory.Label(row.Transform, "Value", "", UiTheme.BodySize, TextAnchor.MiddleRight, style);
        UiFactory.RectOf(figure).Stretch(260f, 0f, 0f, 0f);
        return figure;
    }
}
