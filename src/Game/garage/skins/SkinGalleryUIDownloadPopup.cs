using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The gallery's download popup: a web address, a download button and a close button. A download that writes its
/// image closes the popup and rebuilds the gallery's rows; after a failed one the popup stays open, busy shown,
/// until the player closes it.
/// </summary>
public sealed class SkinGalleryUIDownloadPopup : Component
{
    public CanvasGroup? canvasGroup;
    public Button? closeButton;
    public Button? downloadButton;
    public InputField? urlInputField;
    public GameObject? loading;
    public SkinGalleryUI? gallery;

    private int shownCount;

    public bool IsOpen => SkinPanel.IsFullyShown(canvasGroup);

    protected override void Awake() => SkinPanel.Hide(canvasGroup);

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Close);
        downloadButton?.OnClick.AddListener(DownloadSkin);
    }

    protected override void OnDisable() => shownCount++;

    public void ShowPopup()
    {
        loading?.SetActive(false);
        if (urlInputField is not null) urlInputField.Content = "";
        shownCount++;
        SkinPanel.Show(canvasGroup);
    }

    public void DownloadSkin()
    {
        var url = urlInputField?.Content.Trim() ?? "";
        if (url.Length == 0) return;
        if (SkinGallery.Instance is not { } skins)
        {
            Engine.Logging.Debug.LogError("SkinGallery.Instance is null");
            return;
        }
        loading?.SetActive(true);
        int showing = shownCount;
        skins.DownloadAndSaveSkin(url, result =>
        {
            // A download finishing after the popup was closed or shown again only joins the list.
            if (!result.Saved || showing != shownCount || !IsOpen) return;
            Close();
            loading?.SetActive(false);
        });
    }

    public void Close()
    {
        shownCount++;
        gallery?.UpdateUI();
        SkinPanel.Hide(canvasGroup);
    }
}
