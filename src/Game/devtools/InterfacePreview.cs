/*
 * Assembles a sample screen in code and, once its component starts, lays a loading operation and a
 * popup over it. Build creates the widgets under the given root, puts the ScreenView and this
 * component on the same background object, and hands the view over through the screen field. Start
 * then shows that view, opens the operation and raises the popup. The popup's callback ends the
 * operation by its id, so no reference to the operation is kept.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;

namespace Game.Devtools;

/// <summary>
/// The interface preview (<c>--ui-preview</c>): at start it shows a screen with one of every widget, opens a
/// loading operation at 45 % and a warning popup over it, so fonts, layout and draw order can be checked at a
/// glance. Confirming the popup completes the operation and the loading screen goes away.
/// </summary>
public sealed class InterfacePreview : Component
{
    public const string Flag = "--ui-preview";
    /// <summary>
    /// Start creates and completes the operation under this one id; if the two calls used different
    /// ids, confirming the popup would not end the operation opened here.
    /// </summary>
    public const string OperationId = "interfacePreview";
    /// <summary>
    /// A fraction of 1, so 0.45 is 45 %. Nothing here advances it, so the operation stays at this
    /// value until it is completed.
    /// </summary>
    public const float ShownProgress = 0.45f;

    /// <summary>
    /// Assigned by Build after the component is added. While it is null, Start skips the screen but
    /// still opens the operation and the popup.
    /// </summary>
    public ScreenView? screen;

    protected override void Start()
    {
        screen?.Show();
        LoadingSceneHelper.CreateThirdPartyOperation(OperationId, Localization.GetText("Texto.PreviaCarregando")).UpdateProgress(ShownProgress);
        PopupUI.WarningMessage(Localization.GetText("Texto.PreviaAviso"), () => LoadingSceneHelper.CompleteOperation(OperationId), true);
        Debug.Log("[InterfacePreview] Showing the widget screen, a loading operation and a popup");
    }

    /// <summary>Builds the preview screen under the screens' root.</summary>
    public static InterfacePreview Build(Transform screensRoot)
    {
        var background = UiFactory.Panel(screensRoot, "InterfacePreview", UiTheme.ScreenBackground);
        UiFactory.RectOf(background).Stretch();
        background.GameObject.AddComponent<CanvasGroup>();
        var view = background.GameObject.AddComponent<ScreenView>();

        var title = UiFactory.LocalizedLabel(background.Transform, "Title", "Texto.PreviaTitulo", 40f, style: FontStyle.Bold);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(900f, 60f), new Vector2(60f, 40f));

        var form = UiFactory.Element("Form", background.Transform);
        // The title takes 40 to 100 on the vertical axis, so starting at 120 leaves a gap of 20.
        UiFactory.RectOf(form.Transform).Place(Vector2.Zero, new Vector2(560f, 560f), new Vector2(60f, 120f));
        var column = form.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        // Rows keep the heights given through Row instead of stretching. The seven rows above the
        // buttons total 276, and seven gaps of 12 add 84, so 360 plus the button height must fit
        // in 560.
        column.ExpandChildHeight = false;

        Row(UiFactory.LocalizedLabel(form.Transform, "Name Label", "Texto.PreviaNome", UiTheme.SmallSize, color: UiTheme.MutedText), 28f);
        var name = UiFactory.InputField(form.Transform, "Name", "Texto.DigiteAqui");
        name.SetTextWithoutNotify("João da Estrada");
        Row(name, 56f);
        Row(UiFactory.Toggle(form.Transform, "Sounds", "Texto.PreviaSom", true), 44f);
        Row(UiFactory.LocalizedLabel(form.Transform, "Volume Label", "Texto.PreviaVolume", UiTheme.SmallSize, color: UiTheme.MutedText), 28f);
        Row(UiFactory.Slider(form.Transform, "Volume", 0.7f), 40f);
        Row(UiFactory.LocalizedLabel(form.Transform, "City Label", "Texto.PreviaCidade", UiTheme.SmallSize, color: UiTheme.MutedText), 28f);
        Row(UiFactory.Dropdown(form.Transform, "City", new[] { "São Paulo - SP", "Goiânia - GO", "Belém - PA", "Florianópolis - SC", "Cuiabá - MT" }), 52f);

        var buttons = UiFactory.ButtonRow(form.Transform, "Buttons");
        Row(buttons, UiTheme.ButtonHeight);
        UiFactory.Button(buttons.Transform, "Accept", "Texto.PreviaBotao", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.Button(buttons.Transform, "Unavailable", "Texto.PreviaBotaoDesativado", UiTheme.Secondary, UiTheme.Text).Interactable = false;

        var list = UiFactory.ScrollList(background.Transform, "Routes");
        // Anchored to the opposite side from the form, with a negative offset to bring it inward.
        // The form reaches 620 from its side and the list 580 from the other, so a root narrower
        // than 1200 makes them overlap.
        UiFactory.RectOf(list).Place(new Vector2(1f, 0f), new Vector2(520f, 560f), new Vector2(-60f, 120f));
        foreach (var route in Routes) UiFactory.ListRow(list, route);

        var preview = background.GameObject.AddComponent<InterfacePreview>();
        preview.screen = view;
        return preview;
    }

    private static readonly string[] Routes =
    {
        "São Paulo → Curitiba · 408 km",
        "Goiânia → Brasília · 209 km",
        "Belém → São Luís · 806 km",
        "Porto Alegre → Florianópolis · 476 km",
        "Cuiabá → Campo Grande · 694 km",
        "Recife → João Pessoa · 120 km",
        "Manaus → Porto Velho · 901 km",
        "Maceió → Aracaju · 294 km",
        "Vitória → Rio de Janeiro · 521 km",
        "Uberlândia → Ribeirão Preto · 318 km",
        "Teresina → Fortaleza · 634 km",
        "Londrina → Maringá · 101 km",
    };

    private static void Row(Component widget, float height)
    {
        // Reuses a LayoutElement the widget already carries, so a second one is not added beside
        // it.
        var element = widget.GetComponent<LayoutElement>() ?? widget.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
    }
}
