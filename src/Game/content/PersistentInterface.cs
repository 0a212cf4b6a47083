/*
 * Builds the interface tree that outlives scene changes and returns the safe area that further
 * screens can be placed under. Build runs once on the hook's object and creates three canvases
 * with rising sort orders, then fills each by calling the builders here and in the other interface
 * classes. Within a canvas, later children are drawn over earlier ones, so the order of the calls
 * matters. The loading screens and popups made here share Backdrop, which leaves them active but
 * invisible; their own components are what bring them into view.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>
/// Builds the interface that survives scene loads, under the <see cref="PersistentUI"/> hook's object: the
/// loading manager there, and below it the "Interface" root with its <see cref="UIManager"/> and three canvases
/// in drawing order: screens (inside the safe area: the pause menu, the settings screens, the job screens, the job result, the fuel
/// station's and the soft-currency store, the garages and stores, the skin gallery), the loading screens with the reconnection overlay, and the popups on top
/// of everything.
/// </summary>
public static class PersistentInterface
{
    /// <summary>
    /// Set as the tag on the persistent safe area. PauseScene gives its own safe areas the same
    /// object name but no tag, so the tag is what tells this one apart.
    /// </summary>
    public const string SafeAreaTag = "Safe Area";
    /// <summary>
    /// The gaps of 100 leave room for canvases from elsewhere: PauseScene puts its canvas at
    /// ScreensOrder + 10, above these screens and still below the loading screens at 100.
    /// </summary>
    public const int ScreensOrder = 0;
    public const int LoadingOrder = 100;
    public const int PopupsOrder = 200;

    /// <summary>Builds the tree and returns the safe-area object that screens go under.</summary>
    public static Transform Build(GameObject hookObject)
    {
        // Goes on the hook's object itself, beside the "Interface" root and not below it.
        hookObject.AddComponent<LoadingSceneManager>();
        var root = new GameObject("Interface");
        root.Transform.SetParent(hookObject.Transform, false);
        var ui = root.AddComponent<UIManager>();

        // Only this canvas gets a safe area. The loading and popup canvases take their backdrops
        // directly, so the dimming covers the full window.
        var screens = UiFactory.Canvas("Screens", root.Transform, ScreensOrder);
        var safeArea = UiFactory.Element("Safe Area", screens.Transform);
        safeArea.Tag = SafeAreaTag;
        safeArea.AddComponent<SafeArea>();
        safeArea.GetComponent<RectTransform>()!.Stretch();
        // The pause menu under the settings and the store it opens over itself.
        PauseMenuInterface.BuildPauseMenu(safeArea.Transform);
        SettingsInterface.Build(safeArea.Transform);
        CompletedFreteInterface.Build(safeArea.Transform);
        FreteJobInterface.Build(safeArea.Transform);
        GasStationInterface.Build(safeArea.Transform);
        PauseMenuInterface.BuildStore(safeArea.Transform);
        GarageInterface.Build(safeArea.Transform);
        OficinaInterface.Build(safeArea.Transform);
        SelectorInterface.Build(safeArea.Transform);
        LegacyWorkshopInterface.Build(safeArea.Transform);
        // The only label passed to the UIManager here. The components returned by the other
        // builders are dropped, since the screens are found by type.
        ui.gameVersionText = HostingMenuInterface.BuildVersionLabel(safeArea.Transform);

        var loading = UiFactory.Canvas("Loading", root.Transform, LoadingOrder);
        BuildLoadingScreen(loading.Transform);
        BuildOverlayLoadingScreen(loading.Transform);
        BuildReconnectionScreen(loading.Transform);
        RoomServiceInterface.BuildReconnectScreen(loading.Transform);

        var popups = UiFactory.Canvas("Popups", root.Transform, PopupsOrder);
        BuildInputPopup(popups.Transform);
        // The gallery needs parents on two canvases, so it can only be built once the popups
        // canvas exists. It comes between the two popups, which leaves the general popup last and
        // therefore above the input popup and the gallery's own part.
        SkinGalleryInterface.Build(safeArea.Transform, popups.Transform);
        BuildPopup(popups.Transform);
        return safeArea.Transform;
    }

    /// <summary>
    /// The screen shown while a scene loads: a panel of 760 by 150 at the bottom centre with title,
    /// percentage, bar and description. LoadingProgressView receives the moving parts, while
    /// LoadingScreenUI is added without any references.
    /// </summary>
    public static LoadingScreenUI BuildLoadingScreen(Transform parent)
    {
        var backdrop = Backdrop(parent, "LoadingScreen", UiTheme.LoadingBackdrop);
        var screen = backdrop.GameObject.AddComponent<LoadingScreenUI>();
        var panel = UiFactory.Panel(backdrop.Transform, "Panel", UiTheme.Panel, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 1f), new Vector2(760f, 150f), new Vector2(0f, -28f));

        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Texto.Carregando", UiTheme.TitleSize, style: FontStyle.Bold);
        UiFactory.RectOf(title).Place(new Vector2(0f, 0f), new Vector2(520f, 48f), new Vector2(28f, 14f));
        var percent = UiFactory.Label(panel.Transform, "Percent", "0%", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.Accent);
        // The title ends at 28 + 520 = 548 and the percentage starts at 760 - 28 - 160 = 572, so
        // the two never overlap.
        UiFactory.RectOf(percent).Place(new Vector2(1f, 0f), new Vector2(160f, 48f), new Vector2(-28f, 14f));

        var track = UiFactory.Panel(panel.Transform, "Bar", UiTheme.Field, 9f);
        var trackRect = UiFactory.RectOf(track);
        trackRect.AnchorMin = new Vector2(0f, 0f);
        trackRect.AnchorMax = new Vector2(1f, 0f);
        trackRect.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the panel's width, so the negative width is a margin: 760 - 56 = 704,
        // or 28 on each side. The bar takes 70 to 88 from the top and the description 100 to 136.
        trackRect.SizeDelta = new Vector2(-56f, 18f);
        trackRect.AnchoredPosition = new Vector2(0f, 70f);
        var fill = UiFactory.Panel(track.Transform, "Fill", UiTheme.Accent, 9f);
        // The fill covers the whole track and is cut off by FillAmount, so progress is a fraction
        // from 0 to 1 and the rectangle is never resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.LeftToRight;
        fill.FillAmount = 0f;
        UiFactory.RectOf(fill).Stretch();

        var description = UiFactory.Label(panel.Transform, "Description", "", UiTheme.SmallSize, color: UiTheme.MutedText);
        description.WrapWords = false;
        var descriptionRect = UiFactory.RectOf(description);
        descriptionRect.AnchorMin = new Vector2(0f, 0f);
        descriptionRect.AnchorMax = new Vector2(1f, 0f);
        descriptionRect.Pivot = new Vector2(0.5f, 0f);
        descriptionRect.SizeDelta = new Vector2(-56f, 36f);
        descriptionRect.AnchoredPosition = new Vector2(0f, 100f);

        var view = backdrop.GameObject.AddComponent<LoadingProgressView>();
        view.progressBar = fill;
        view.percentText = percent;
        view.descriptionText = description;
        return screen;
    }

    /// <summary>
    /// A plain waiting layer with one centred text, for waits that have no progress to report; its
    /// component gets no references.
    /// </summary>
    public static OverlayLoadingScreen BuildOverlayLoadingScreen(Transform parent)
    {
        var backdrop = Backdrop(parent, "OverlayLoadingScreen", UiTheme.Backdrop);
        var screen = backdrop.GameObject.AddComponent<OverlayLoadingScreen>();
        var label = UiFactory.LocalizedLabel(backdrop.Transform, "Label", "Texto.Aguarde", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(label).Stretch();
        return screen;
    }

    /// <summary>The overlay of a reconnection to a room: its text in the middle, its cancel button below (hidden).</summary>
    public static ClientReconnectionScreen BuildReconnectionScreen(Transform parent)
    {
        var backdrop = Backdrop(parent, "ClientReconnectionScreen", UiTheme.LoadingBackdrop);
        var status = UiFactory.LocalizedLabel(backdrop.Transform, "Status", "Texto.Reconectando", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(status).Stretch();
        var cancel = UiFactory.Button(backdrop.Transform, "Cancel", "Texto.Cancelar", UiTheme.Secondary, UiTheme.Text);
        // Placed 90 below the centre, to stay clear of the status text, which is centred in the
        // full window. As a child of the backdrop, the button also follows its canvas group.
        UiFactory.RectOf(cancel).Place(new Vector2(0.5f, 0.5f), new Vector2(240f, UiTheme.ButtonHeight), new Vector2(0f, 90f));
        var screen = backdrop.GameObject.AddComponent<ClientReconnectionScreen>();
        screen.canvasGroup = backdrop.GameObject.GetComponent<CanvasGroup>();
        screen.statusText = status;
        screen.cancelButton = cancel;
        return screen;
    }

    /// <summary>
    /// The general message popup. Title and message start empty, and PopupUI gets the canvas group,
    /// the panel and both buttons so it can fill, show and animate them.
    /// </summary>
    public static PopupUI BuildPopup(Transform parent)
    {
        var backdrop = Backdrop(parent, "Popup", UiTheme.Backdrop);
        var popup = backdrop.GameObject.AddComponent<PopupUI>();
        var panel = Dialog(backdrop.Transform, new Vector2(660f, 330f));
        // Starts the panel at the scale PopupUI uses for its closed state, so the first opening
        // begins from the same size as later ones.
        panel.Transform.LocalScale = new Vector3(PopupUI.ClosedScale);

        var title = UiFactory.Label(panel.Transform, "Title", "", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        Top(UiFactory.RectOf(title), 20f, 52f);
        var message = UiFactory.Label(panel.Transform, "Message", "", UiTheme.BodySize, TextAnchor.MiddleCenter);
        // In the panel of 330 the message runs from 80 to 226. The 104 kept free below it holds
        // the button row and its margin of 28, so UiTheme.ButtonHeight can be at most 76 before
        // the two overlap.
        UiFactory.RectOf(message).Stretch(36f, 80f, 36f, 104f);

        var (confirm, cancel) = DialogButtons(panel.Transform);
        popup.canvasGroup = backdrop.GameObject.GetComponent<CanvasGroup>();
        popup.panel = UiFactory.RectOf(panel);
        popup.titleText = title;
        popup.messageText = message;
        popup.confirmButton = confirm;
        popup.cancelButton = cancel;
        return popup;
    }

    /// <summary>
    /// The popup that asks for a line of text. It has the same frame and buttons as the message
    /// popup, with an input field in place of the message.
    /// </summary>
    public static InputPopupUI BuildInputPopup(Transform parent)
    {
        var backdrop = Backdrop(parent, "InputPopup", UiTheme.Backdrop);
        var popup = backdrop.GameObject.AddComponent<InputPopupUI>();
        var panel = Dialog(backdrop.Transform, new Vector2(620f, 300f));

        var title = UiFactory.Label(panel.Transform, "Title", "", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        Top(UiFactory.RectOf(title), 20f, 52f);
        var input = UiFactory.InputField(panel.Transform, "InputBox", "Texto.DigiteAqui");
        var inputRect = UiFactory.RectOf(input);
        Top(inputRect, 96f, 60f);
        // Must follow the call to Top, which sets its own width. This narrows the field to 620 -
        // 72 = 548, so its margins of 36 line up with the padding of the button row.
        inputRect.SizeDelta = new Vector2(-72f, 60f);

        var (confirm, cancel) = DialogButtons(panel.Transform);
        popup.title = title;
        popup.inputBox = input;
        popup.confirmButton = confirm;
        popup.cancelButton = cancel;
        return popup;
    }

    /// <summary>A full-window dimmed layer with its canvas group, hidden and letting rays through until shown.</summary>
    private static Image Backdrop(Transform parent, string name, Engine.Rendering.Color color)
    {
        var image = UiFactory.Panel(parent, name, color);
        UiFactory.RectOf(image).Stretch();
        // Alpha 0 hides the layer while its object stays active. All three values have to change
        // to open it: alpha alone would show buttons that cannot be pressed and let clicks through
        // to what lies behind.
        var group = image.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return image;
    }

    /// <summary>
    /// Makes the centred panel of a popup. On a canvas 720 high, one of 330 is centred at 300 and
    /// spans 135 to 465, while the loading panel starts at 720 - 28 - 150 = 542.
    /// </summary>
    private static Image Dialog(Transform parent, Vector2 size)
    {
        var panel = UiFactory.Panel(parent, "Panel", UiTheme.Panel, UiTheme.CornerRadius + 4f);
        // A little above the centre, clear of the loading panel at the bottom edge.
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, -60f));
        return panel;
    }

    /// <summary>
    /// Builds the row along the bottom edge of a dialog. Cancel is added first and so stands to the
    /// left, but the tuple returns confirm first; both have the same type, so the compiler would
    /// not notice if a caller mixed them up.
    /// </summary>
    private static (aButton confirm, aButton cancel) DialogButtons(Transform panel)
    {
        var row = UiFactory.ButtonRow(panel, "Buttons");
        row.Padding = new Padding(36f, 0f, 36f, 0f);
        var rowRect = UiFactory.RectOf(row);
        rowRect.AnchorMin = new Vector2(0f, 1f);
        rowRect.AnchorMax = new Vector2(1f, 1f);
        rowRect.Pivot = new Vector2(0.5f, 1f);
        rowRect.SizeDelta = new Vector2(0f, UiTheme.ButtonHeight);
        rowRect.AnchoredPosition = new Vector2(0f, -28f);
        var cancel = UiFactory.Button(row.Transform, "Cancel", "Texto.Cancelar", UiTheme.Secondary, UiTheme.Text);
        var confirm = UiFactory.Button(row.Transform, "Confirm", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        return (confirm, cancel);
    }

    /// <summary>
    /// Places an element at a distance from its parent's top edge, across the full width less 24 on
    /// each side. For example, top 20 and height 52 cover 20 to 72, and in a panel of 660 the width
    /// is 612.
    /// </summary>
    private static void Top(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-48f, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }
}
