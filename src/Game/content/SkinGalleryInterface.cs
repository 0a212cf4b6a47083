/*
 * Assembles the widget trees for the skin screens in code and hands the finished controls to the
 * components that run them. Build creates the gallery, passes it to its download popup, and also
 * creates a separate code popup that is reached only through the scene tree. Both popups get their
 * controls from EntryDialog, so a layout change there affects both. Row is not called here: the
 * gallery receives it as a factory for its list entries. No click handlers or skin data are
 * attached in this class.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// Builds the skin screens: the gallery (its rows, download and close buttons) with its address popup over it, and
/// the skin-code popup; all hidden until opened.
/// </summary>
public static class SkinGalleryInterface
{
    /// <summary>
    /// Leaves 8 units above and below the 48-high buttons centred in a row.
    /// </summary>
    private const float RowHeight = 64f;

    /// <summary>The gallery and its download popup under <paramref name="screens"/>, the code popup under <paramref name="popups"/>.</summary>
    public static SkinGalleryUI Build(Transform screens, Transform popups)
    {
        var backdrop = UiFactory.ModalBackdrop(screens, "SkinGallery");
        var panel = UiFactory.CentredDialog(backdrop.Transform, new Vector2(820f, 600f));
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Skins.Galeria", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(760f, 52f), new Vector2(0f, 20f));
        var list = UiFactory.ScrollList(panel.Transform, "Rows");
        // Insets run left, top, right, bottom: the title ends at 20 + 52 = 72, so a top inset of
        // 88 leaves a 16-unit gap, and the list is 600 - 88 - 110 = 402 high.
        UiFactory.RectOf(list).Stretch(28f, 88f, 28f, 110f);
        var (download, close) = UiFactory.DialogButtonPair(panel.Transform, "Skins.BaixarSkin", "Skins.Fechar");

        var gallery = backdrop.GameObject.AddComponent<SkinGalleryUI>();
        gallery.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        gallery.content = list.Content!.Transform;
        // Assigns the method itself, not a built row, so each call produces a new row under the
        // parent it is given.
        gallery.rowTemplate = Row;
        gallery.closeButton = close;
        gallery.downloadSkinButton = download;
        // Created under the same parent after the gallery's backdrop, making it a later sibling;
        // it needs the gallery component to exist already.
        gallery.downloadPopup = BuildDownloadPopup(screens, gallery);
        BuildCodePopup(popups);
        return gallery;
    }

    /// <summary>One gallery row: the name, then the pick and delete buttons.</summary>
    public static SkinGalleryItemListUI Row(Transform parent)
    {
        var row = UiFactory.Panel(parent, "SkinRow", UiTheme.PanelLight, 6f);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var label = UiFactory.Label(row.Transform, "Label", "", UiTheme.BodySize);
        // Keeps a long skin name on one line, since the row's preferred height is fixed.
        label.WrapWords = false;
        UiFactory.RectOf(label).Stretch(16f, 0f, 330f, 0f);
        var pick = UiFactory.Button(row.Transform, "Pick", "Skins.Escolher", UiTheme.Accent, UiTheme.OnAccent);
        // Offsets count from the row's right edge: delete covers 12 to 162 and pick 176 to 326, so
        // the label's right inset of 330 just clears both. Widening a button means changing that
        // inset too.
        UiFactory.RectOf(pick).Place(new Vector2(1f, 0.5f), new Vector2(150f, 48f), new Vector2(-176f, 0f));
        var delete = UiFactory.Button(row.Transform, "Delete", "Skins.Excluir", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(delete).Place(new Vector2(1f, 0.5f), new Vector2(150f, 48f), new Vector2(-12f, 0f));
        var item = row.GameObject.AddComponent<SkinGalleryItemListUI>();
        item.label = label;
        item.button = pick;
        item.excludeButton = delete;
        return item;
    }

    private static SkinGalleryUIDownloadPopup BuildDownloadPopup(Transform parent, SkinGalleryUI gallery)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "SkinGalleryDownloadPopup");
        var popup = backdrop.GameObject.AddComponent<SkinGalleryUIDownloadPopup>();
        var (input, download, close, loading) = EntryDialog(backdrop.Transform, "Skins.BaixarImagem", "Skins.EnderecoImagem");
        popup.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        popup.urlInputField = input;
        popup.downloadButton = download;
        popup.closeButton = close;
        popup.loading = loading;
        popup.gallery = gallery;
        return popup;
    }

    private static SimpleSkinDownloadPopup BuildCodePopup(Transform parent)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "SimpleSkinDownloadPopup");
        var popup = backdrop.GameObject.AddComponent<SimpleSkinDownloadPopup>();
        var (input, download, close, loading) = EntryDialog(backdrop.Transform, "Skins.CodigoSkin", "Skins.DigiteCodigo");
        popup.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        // Despite the field's name, this input takes a skin code, as the placeholder key passed
        // above shows.
        popup.urlInputField = input;
        popup.downloadButton = download;
        popup.closeButton = close;
        popup.loading = loading;
        return popup;
    }

    /// <summary>
    /// Download and close share one type, so swapping them in this tuple or at a caller would still
    /// compile but cross the buttons.
    /// </summary>
    private static (InputField input, aButton download, aButton close, GameObject loading) EntryDialog(Transform parent, string titleKey, string placeholderKey)
    {
        var panel = UiFactory.CentredDialog(parent, new Vector2(720f, 330f));
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", titleKey, UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(660f, 52f), new Vector2(0f, 20f));
        var input = UiFactory.InputField(panel.Transform, "Input", placeholderKey);
        UiFactory.RectOf(input).Place(new Vector2(0.5f, 0f), new Vector2(648f, 60f), new Vector2(0f, 92f));
        var loading = UiFactory.LocalizedLabel(panel.Transform, "Loading", "Texto.Carregando", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        // Stacked from the top: title 20 to 72, input 92 to 152, this label 164 to 200.
        UiFactory.RectOf(loading).Place(new Vector2(0.5f, 0f), new Vector2(648f, 36f), new Vector2(0f, 164f));
        // Starts hidden; the object is returned so that the popup holding it can show it.
        loading.GameObject.SetActive(false);
        var (download, close) = UiFactory.DialogButtonPair(panel.Transform, "Skins.Baixar", "Skins.Fechar");
        return (input, download, close, loading.GameObject);
    }
}
