/*
 * Lays out four freight screens in code and hands each screen component the widgets it will drive.
 * The two list screens share ListScreen for their frame and CardTemplate for their rows, while the
 * preview and the current job share DetailScreen for the frame and DetailRows for the labels. Each
 * public builder follows one path: make the frame, add the screen component to the background
 * object, then fill the component's fields. No offer's text is written here, so the value labels
 * start empty.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;

namespace Game.Content;

/// <summary>
/// Builds the job screens: a company's offer list and the search list (a card of offer rows over the dimmed
/// drive), the preview of one offer, and the current job's card. The preview is built after the lists so it
/// draws over them.
/// </summary>
public static class FreteJobInterface
{
    /// <summary>
    /// ListScreen derives its positions from this size, but the columns in BuildCard are fixed
    /// numbers. The scroll list is 1160 - 2 * 28 = 1104 wide and a row's last column ends at 890 +
    /// 180 = 1070, so narrowing the card by more than 34 pushes the pay past the list's edge.
    /// </summary>
    private static readonly Vector2 ListSize = new(1160f, 640f);
    /// <summary>
    /// The height has to hold both the rows and the buttons. DetailRows ends at y 478 and the
    /// buttons end at 580 - 28 = 552, so UiTheme.ButtonHeight can be at most 74 before the buttons
    /// cover the last row.
    /// </summary>
    private static readonly Vector2 DetailSize = new(760f, 580f);
    private const float Pad = 28f;
    private const float CardHeight = 100f;
    /// <summary>
    /// Value also gives this height to text larger than SmallSize, and Stacked adds it to its step.
    /// The detail cards use it eight times on the way down, so raising it by 5 lowers the end of
    /// the last row by 40.
    /// </summary>
    private const float RowHeight = 40f;
    private static readonly Engine.Rendering.Color CancelFace = new(0.62f, 0.2f, 0.18f);

    /// <summary>The row of one offer in a list.</summary>
    public static readonly Template CardTemplate = new("FreteJobListItem", BuildCard);

    public static void Build(Transform parent)
    {
        BuildList(parent);
        BuildSearch(parent);
        BuildPreview(parent);
        BuildVisualizer(parent);
    }

    public static FreteJobListPanel BuildList(Transform parent)
    {
        var (background, content, recreate, close, card) = ListScreen(parent, "FreteJobListPanel", "Fretes.Titulo");
        // The component sits on the background, so its game object is the whole screen, shade and
        // card together. The fields are assigned once AddComponent has returned, so code that runs
        // while the component is being added does not have them yet.
        var screen = background.GameObject.AddComponent<FreteJobListPanel>();
        var empty = UiFactory.LocalizedLabel(card, "DontHaveFretes", "Fretes.NenhumDisponivel", UiTheme.BodySize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        // The card's centre is at y 320 but the scroll list spans 92 to 612, with its centre at
        // 352. The offset of 40 below the card's centre therefore puts the message near the middle
        // of the list, not of the card.
        UiFactory.RectOf(empty).Place(new Vector2(0.5f, 0.5f), new Vector2(ListSize.X - 2 * Pad, 80f), new Vector2(0f, 40f));
        empty.GameObject.SetActive(false);
        screen.cardTemplate = CardTemplate;
        screen.content = content;
        screen.recreateFretesWithAdButton = recreate;
        screen.closeButton = close;
        screen.dontHaveFretesPanel = empty.GameObject;
        return screen;
    }

    /// <summary>
    /// Uses the same frame and row template as BuildList, but drops the card that ListScreen
    /// returns, because this screen has no message for an empty list to put on it.
    /// </summary>
    public static SearchFreteEmpresasPanel BuildSearch(Transform parent)
    {
        var (background, content, recreate, close, _) = ListScreen(parent, "SearchFreteEmpresasPanel", "Fretes.Buscar");
        var screen = background.GameObject.AddComponent<SearchFreteEmpresasPanel>();
        screen.cardTemplate = CardTemplate;
        screen.content = content;
        screen.recreateFretesWithAdButton = recreate;
        screen.closeButton = close;
        return screen;
    }

    public static FreteJobPreviewJob BuildPreview(Transform parent)
    {
        var (background, card) = DetailScreen(parent, "FreteJobPreviewJob", "Fretes.Detalhes");
        var screen = background.GameObject.AddComponent<FreteJobPreviewJob>();
        screen.card = DetailRows(card);
        screen.closeButton = UiFactory.Button(card, "Close", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        PlaceButton(screen.closeButton, Pad);
        screen.startJobButton = UiFactory.Button(card, "StartJob", "Fretes.Iniciar", UiTheme.Accent, UiTheme.OnAccent);
        // The left edge is 760 - 28 - 300 = 432, so the button ends at 732, one Pad inside the
        // card, and 104 remain between it and the close button. The 300 has to match the width set
        // in PlaceButton.
        PlaceButton(screen.startJobButton, DetailSize.X - Pad - 300f);
        return screen;
    }

    public static FreteJobVisualizer BuildVisualizer(Transform parent)
    {
        var (background, card) = DetailScreen(parent, "FreteJobVisualizer", "Fretes.FreteAtual");
        var screen = background.GameObject.AddComponent<FreteJobVisualizer>();
        screen.card = DetailRows(card);
        var noJob = UiFactory.LocalizedLabel(card, "NoJobMessage", "Fretes.SemFrete", UiTheme.SmallSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        // Fits the strip between the title, which ends at y 68, and the first caption of
        // DetailRows at y 104: the message takes 72 to 100. It starts hidden, and the screen gets
        // its game object to switch it.
        Place(noJob, Pad, 72f, DetailSize.X - 2 * Pad, 28f);
        noJob.GameObject.SetActive(false);
        screen.noJobMessage = noJob.GameObject;
        screen.closeButton = UiFactory.Button(card, "Close", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        PlaceButton(screen.closeButton, Pad);
        screen.cancelJob = UiFactory.Button(card, "CancelJob", "Fretes.CancelarFrete", CancelFace, UiTheme.Text);
        PlaceButton(screen.cancelJob, DetailSize.X - Pad - 300f);
        return screen;
    }

    /// <summary>A full-window shade with a card: title, recreate and close buttons, and a scroll list of offers.</summary>
    private static (Image background, Transform content, aButton recreate, aButton close, Transform card) ListScreen(Transform parent, string name, string titleKey)
    {
        var background = UiFactory.ScreenBackground(parent, name, UiTheme.Backdrop);
        var card = UiFactory.Panel(background.Transform, "Card", UiTheme.Card, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), ListSize);
        var t = card.Transform;
        var title = UiFactory.LocalizedLabel(t, "Title", titleKey, UiTheme.TitleSize, style: FontStyle.Bold, color: UiTheme.Accent);
        title.WrapWords = false;
        Place(title, Pad, 20f, 560f, 52f);
        var close = UiFactory.Button(t, "Close", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        Place(close, ListSize.X - Pad - 180f, 18f, 180f, 56f);
        var recreate = UiFactory.Button(t, "Recreate", "Fretes.Recriar", UiTheme.Secondary, UiTheme.Text);
        // Counted from the right edge: past the margin, the close button's 180 and a gap of 16.
        // That gives 1160 - 28 - 180 - 16 - 240 = 696, clear of the title, which ends at 28 + 560
        // = 588.
        Place(recreate, ListSize.X - Pad - 180f - 16f - 240f, 18f, 240f, 56f);
        var list = UiFactory.ScrollList(t, "Offers");
        Place(list, Pad, 92f, ListSize.X - 2 * Pad, ListSize.Y - 92f - Pad);
        return (background, list.Content!.Transform, recreate, close, t);
    }

    /// <summary>One offer row: cargo icon, start and destination, route and mass, pay; the whole row is its button.</summary>
    private static void BuildCard(GameObject root)
    {
        // The template passes in a bare object, so the rectangle is added here before the image
        // and the labels that are laid out in it.
        root.AddComponent<RectTransform>();
        var face = root.AddComponent<Image>();
        face.Color = UiTheme.PanelLight;
        face.CornerRadius = 10f;
        root.AddComponent<LayoutElement>().PreferredHeight = CardHeight;
        var button = root.AddComponent<aButton>();
        button.TargetGraphic = face;
        var t = root.Transform;
        var item = root.AddComponent<FreteJobListItem>();
        item.SelectFreteButton = button;

        var icon = UiFactory.Panel(t, "CargoIcon", UiTheme.Text);
        // Keeps the pointer from stopping at the icon, so it reaches the row's face, which is the
        // button's target graphic.
        icon.RaycastTarget = false;
        Place(icon, 18f, 18f, 64f, 64f);
        item.card.cargoIcon = icon;
        Caption(t, "OriginLabel", "Frete.Origem", 100f, 14f);
        Caption(t, "DestinyLabel", "Frete.Destino", 100f, 54f);
        // Two lines share the row's height of 100: small text takes y 10 to 42 and 50 to 82.
        // Across, the captions end at 196, the cities run from 200 to 700, the distance and mass
        // from 720 to 870, and the pay from 890 to 1070.
        item.card.cityInitialName = Value(t, "CityInitialName", 200f, 10f, 500f, UiTheme.SmallSize, TextAnchor.MiddleLeft);
        item.card.cityDestinyName = Value(t, "CityDestinyName", 200f, 50f, 500f, UiTheme.SmallSize, TextAnchor.MiddleLeft);
        item.card.distance = Value(t, "Distance", 720f, 10f, 150f, UiTheme.SmallSize, TextAnchor.MiddleRight);
        item.card.mass = Value(t, "Mass", 720f, 50f, 150f, UiTheme.SmallSize, TextAnchor.MiddleRight);
        item.card.money = Value(t, "Money", 890f, 10f, 180f, UiTheme.BodySize, TextAnchor.MiddleRight);
        item.card.money.Style = FontStyle.Bold;
        item.card.money.Color = UiTheme.Accent;
        item.card.moneyPerKm = Value(t, "MoneyPerKm", 890f, 50f, 180f, UiTheme.SmallSize, TextAnchor.MiddleRight);
        item.card.moneyPerKm.Color = UiTheme.MutedText;
    }

    private static (Image background, Transform card) DetailScreen(Transform parent, string name, string titleKey)
    {
        var background = UiFactory.ScreenBackground(parent, name, UiTheme.Backdrop);
        var card = UiFactory.Panel(background.Transform, "Card", UiTheme.Panel, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), DetailSize);
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", titleKey, UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        Place(title, 0f, 20f, DetailSize.X, 48f);
        return (background, card.Transform);
    }

    /// <summary>The card's labels as rows: the icon by the start and destination, then cargo, what carries it, route, mass and pay.</summary>
    private static FreteJobCard DetailRows(Transform card)
    {
        var labels = new FreteJobCard();
        var icon = UiFactory.Panel(card, "CargoIcon", UiTheme.Text);
        Place(icon, Pad, 112f, 64f, 64f);
        labels.cargoIcon = icon;
        // The text starts to the right of the icon: 28 + 84 = 112, which is 20 past the icon's
        // edge at 92. The width left up to the right margin is 760 - 112 - 28 = 620.
        float x = Pad + 84f;
        float width = DetailSize.X - x - Pad;
        float y = 104f;
        labels.cityInitialName = Stacked(card, "CityInitialName", "Frete.Origem", x, width, ref y);
        labels.cityDestinyName = Stacked(card, "CityDestinyName", "Frete.Destino", x, width, ref y);
        // The running y has gone from 104 to 168 to 232 by now. The extra 6 sets the rows off from
        // the cities, so the six rows start at 238 and end at 238 + 6 * 40 = 478.
        y += 6f;
        labels.cargoName = Row(card, "CargoName", "Frete.Carga", ref y);
        labels.carrier = Row(card, "Carrier", "Frete.Transporte", ref y);
        labels.distance = Row(card, "Distance", "Frete.Distancia", ref y);
        labels.mass = Row(card, "Mass", "Frete.Massa", ref y);
        labels.money = Row(card, "Money", "Frete.Pagamento", ref y);
        labels.money.Style = FontStyle.Bold;
        labels.money.Color = UiTheme.Accent;
        labels.moneyPerKm = Row(card, "MoneyPerKm", "Frete.PorKm", ref y);
        return labels;
    }

    /// <summary>
    /// Puts the caption above its value and moves y past both, by 24 + 40 = 64. The calls must
    /// therefore stand in the order the labels appear on the card.
    /// </summary>
    private static Text Stacked(Transform parent, string name, string key, float x, float width, ref float y)
    {
        var label = UiFactory.LocalizedLabel(parent, name + "Label", key, UiTheme.SmallSize, color: UiTheme.MutedText);
        Place(label, x, y, width, 24f);
        var value = Value(parent, name, x, y + 24f, width, UiTheme.BodySize, TextAnchor.MiddleLeft);
        y += 24f + RowHeight;
        return value;
    }

    /// <summary>
    /// Puts the caption and value on one line and moves y down by RowHeight. Of the 704 available,
    /// the caption's box takes the left half and the value's the right 60 percent, so the boxes
    /// overlap by a tenth; the value is right-aligned and reaches the overlap only when it is long.
    /// </summary>
    private static Text Row(Transform parent, string name, string key, ref float y)
    {
        float width = DetailSize.X - 2 * Pad;
        var label = UiFactory.LocalizedLabel(parent, name + "Label", key, UiTheme.SmallSize, color: UiTheme.MutedText);
        Place(label, Pad, y, width * 0.5f, RowHeight);
        var value = Value(parent, name, Pad + width * 0.4f, y, width * 0.6f, UiTheme.BodySize, TextAnchor.MiddleRight);
        y += RowHeight;
        return value;
    }

    private static void Caption(Transform parent, string name, string key, float x, float y)
    {
        var label = UiFactory.LocalizedLabel(parent, name, key, UiTheme.SmallSize, color: UiTheme.MutedText);
        label.WrapWords = false;
        Place(label, x, y, 96f, 32f);
    }

    /// <summary>
    /// The label starts empty and is returned for the screen's card to hold. Its height follows the
    /// text size, and it never wraps, so a long city name cannot spill onto the line below.
    /// </summary>
    private static Text Value(Transform parent, string name, float x, float y, float width, float size, TextAnchor alignment)
    {
        var value = UiFactory.Label(parent, name, "", size, alignment);
        value.WrapWords = false;
        Place(value, x, y, width, size > UiTheme.SmallSize ? RowHeight : 32f);
        return value;
    }

    private static void PlaceButton(Component button, float x) =>
        Place(button, x, DetailSize.Y - Pad - UiTheme.ButtonHeight, 300f, UiTheme.ButtonHeight);

    /// <summary>
    /// Measures from the parent's top-left corner, with y growing downwards, so a larger y is lower
    /// on the card.
    /// </summary>
    private static void Place(Component widget, float x, float y, float width, float height) =>
        UiFactory.RectOf(widget).Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
}
