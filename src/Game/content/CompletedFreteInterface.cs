/*
 * Lays the card out with computed offsets from its top-left corner. Build creates the widgets,
 * stores the ones whose content or clicks matter later in fields of the screen component, and
 * returns that component. Value labels start empty and no click handler is attached here; the
 * captions get localization keys and are not handed to the screen. Stacked and Row move a y cursor
 * passed by ref, so the order of the calls is the order down the card.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;

namespace Game.Content;

/// <summary>
/// Builds the job result screen (<see cref="CompletedFreteScreen"/>): a full-window shade with one card, the route
/// and the drive on the left, the pay on the right, the doubling and Continue buttons along the bottom.
/// </summary>
public static class CompletedFreteInterface
{
    /// <summary>
    /// Kept apart from CardSize because the constant RightWidth is computed from it, and a Vector2
    /// cannot be a constant.
    /// </summary>
    private const float CardWidth = 1160f;
    private static readonly Vector2 CardSize = new(CardWidth, 620f);
    private const float Pad = 36f;
    private const float RowHeight = 38f;
    /// <summary>
    /// The left column spans x 36 to 656, which leaves room for the divider at 668 before the right
    /// column starts at 700.
    /// </summary>
    private const float LeftWidth = 620f;
    private const float RightX = 700f;
    /// <summary>
    /// 1160 - 700 - 36 = 424, so the right column ends one Pad short of the card's edge.
    /// </summary>
    private const float RightWidth = CardWidth - RightX - Pad;

    public static CompletedFreteScreen Build(Transform parent)
    {
        var background = UiFactory.ScreenBackground(parent, "CompletedFreteScreen", UiTheme.Backdrop);
        var screen = background.GameObject.AddComponent<CompletedFreteScreen>();
        var card = UiFactory.Panel(background.Transform, "Card", UiTheme.Card, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), CardSize);
        var t = card.Transform;

        var title = UiFactory.LocalizedLabel(t, "Title", "Frete.Concluido", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        Place(title, 0f, 22f, CardSize.X, 48f);

        screen.cargoIcon = UiFactory.Panel(t, "CargoIcon", UiTheme.Text);
        Place(screen.cargoIcon, Pad, 88f, 44f, 44f);
        // The name runs from x 96 to 456, exactly where the mass box begins; widening either one
        // makes them overlap.
        screen.cargoName = Value(t, "CargoName", Pad + 60f, 88f, LeftWidth - 260f, UiTheme.BodySize, TextAnchor.MiddleLeft);
        screen.cargoName.Style = FontStyle.Bold;
        screen.mass = Value(t, "Mass", Pad + LeftWidth - 200f, 88f, 200f, UiTheme.BodySize, TextAnchor.MiddleRight);

        float y = 150f;
        // Two stacked entries take the cursor from 150 to 278, then four rows take it to 430.
        screen.cityInitialName = Stacked(t, "Origin", "Frete.Origem", ref y);
        screen.cityDestinyName = Stacked(t, "Destination", "Frete.Destino", ref y);
        screen.distance = Row(t, "Distance", "Frete.Distancia", Pad, LeftWidth, ref y);
        screen.distanceTraveled = Row(t, "Driven", "Frete.Percorrido", Pad, LeftWidth, ref y);
        screen.timeLapsed = Row(t, "Time", "Frete.Tempo", Pad, LeftWidth, ref y);
        screen.cargoDamagePercent = Row(t, "Damage", "Frete.Dano", Pad, LeftWidth, ref y);

        var divider = UiFactory.Panel(t, "Divider", UiTheme.Secondary);
        Place(divider, RightX - 32f, 150f, 2f, 340f);

        // Back to the top, so both columns start level with the divider.
        y = 150f;
        screen.baseMoney = Row(t, "BaseMoney", "Frete.PagamentoBase", RightX, RightWidth, ref y);
        screen.moneyPerKm = Row(t, "MoneyPerKm", "Frete.PorKm", RightX, RightWidth, ref y);
        screen.cargoDamageMoneyLess = Row(t, "DamageLoss", "Frete.PerdaDano", RightX, RightWidth, ref y);
        screen.adBonusMoney = Row(t, "Bonus", "Frete.Bonus", RightX, RightWidth, ref y);
        screen.kmEarnings = Row(t, "KmPoints", "Frete.PontosKm", RightX, RightWidth, ref y);
        y += 12f;
        // Five rows and the gap put the total at y 352. Its larger font is set afterwards, and the
        // row keeps its normal height.
        screen.totalEarnings = Row(t, "Total", "Frete.Total", RightX, RightWidth, ref y);
        screen.totalEarnings.FontSize = UiTheme.TitleSize;
        screen.totalEarnings.Style = FontStyle.Bold;
        screen.totalEarnings.Color = UiTheme.Accent;

        float buttonsY = CardSize.Y - Pad - UiTheme.ButtonHeight;
        screen.X2MarvaxButton = UiFactory.Button(t, "X2Marvaxs", "Frete.DobrarMarvaxs", UiTheme.Secondary, UiTheme.Text);
        Place(screen.X2MarvaxButton, Pad, buttonsY, 320f, UiTheme.ButtonHeight);
        // Takes the same rectangle as the button above, so a change of position or width has to be
        // made to both.
        screen.watchAdButton = UiFactory.Button(t, "WatchAd", "Frete.DobrarAnuncio", UiTheme.Secondary, UiTheme.Text);
        Place(screen.watchAdButton, Pad, buttonsY, 320f, UiTheme.ButtonHeight);
        screen.continueButton = UiFactory.Button(t, "Continue", "Frete.Continuar", UiTheme.Accent, UiTheme.OnAccent);
        Place(screen.continueButton, CardSize.X - Pad - 280f, buttonsY, 280f, UiTheme.ButtonHeight);
        return screen;
    }

    /// <summary>A label above and its value below, for the long place names.</summary>
    private static Text Stacked(Transform parent, string name, string key, ref float y)
    {
        var label = UiFactory.LocalizedLabel(parent, name + "Label", key, UiTheme.SmallSize, color: UiTheme.MutedText);
        Place(label, Pad, y, LeftWidth, 26f);
        var value = Value(parent, name, Pad, y + 26f, LeftWidth, UiTheme.SmallSize, TextAnchor.MiddleLeft);
        // Moves on by 64: 26 for the label and 38 for the value.
        y += 26f + RowHeight;
        return value;
    }

    /// <summary>A label on the left and its value right-aligned on one line.</summary>
    private static Text Row(Transform parent, string name, string key, float x, float width, ref float y)
    {
        var label = UiFactory.LocalizedLabel(parent, name + "Label", key, UiTheme.SmallSize, color: UiTheme.MutedText);
        Place(label, x, y, width * 0.55f, RowHeight);
        // The value box starts at 35% of the width while the label box reaches 55%, so they share
        // a fifth of the row. Right alignment keeps short values clear of the label and lets long
        // ones use that space.
        var value = Value(parent, name, x + width * 0.35f, y, width * 0.65f, UiTheme.BodySize, TextAnchor.MiddleRight);
        y += RowHeight;
        return value;
    }

    private static Text Value(Transform parent, string name, float x, float y, float width, float size, TextAnchor alignment)
    {
        var value = UiFactory.Label(parent, name, "", size, alignment);
        // The box is one row high, so a wrapped second line would run into the row below.
        value.WrapWords = false;
        Place(value, x, y, width, RowHeight);
        return value;
    }

    /// <summary>
    /// Anchors at the parent's top-left corner, with y growing downwards.
    /// </summary>
    private static void Place(Component widget, float x, float y, float width, float height) =>
        UiFactory.RectOf(widget).Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
}
