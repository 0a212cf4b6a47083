using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The skin gallery screen: one row per image of the gallery's list (pick or delete), a download button that opens
/// the address popup, and a close button. A pick raises <see cref="OnSkinSelect"/> with the loaded image and closes
/// the gallery; closing drops every listener, so an opener binds its own each time.
/// </summary>
public sealed class SkinGalleryUI : Singleton<SkinGalleryUI>
{
    public CanvasGroup? canvasGroup;
    /// <summary>Builds one row under the given parent (the gallery's row template).</summary>
    public Func<Transform, SkinGalleryItemListUI>? rowTemplate;
    public Transform? content;
    public SkinGalleryUIDownloadPopup? downloadPopup;
    public Button? closeButton;
    public Button? downloadSkinButton;

    public event Action<SkinCallback>? OnSkinSelect;

    /// <summary>Whether the gallery is open.</summary>
    public bool IsOpen => SkinPanel.IsFullyShown(canvasGroup);

    protected override void Awake()
    {
        base.Awake();
        SkinPanel.Hide(canvasGroup);
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(CloseSkinSelector);
        downloadSkinButton?.OnClick.AddListener(ShowDownloadPopup);
    }

    public void OpenSkinSelector()
    {
        UpdateUI();
        SkinPanel.Show(canvasGroup);
    }

    public void CloseSkinSelector()
    {
        SkinPanel.Hide(canvasGroup);
        OnSkinSelect = null;
    }

    /// <summary>Rebuilds the rows from the gallery's list, in list order.</summary>
    public void UpdateUI()
    {
        if (content is null) return;
        foreach (var row in content.GetComponentsInChildren<SkinGalleryItemListUI>(includeInactive: true))
            DestroyImmediate(row.GameObject);
        if (SkinGalleryData.Instance is not { } data || rowTemplate is null) return;
        foreach (var item in data.GetAllCachedSkins())
        {
            var row = rowTemplate(content);
            row.gallery = this;
            row.Initialize(item.fileName);
        }
    }

    public void OnClickSelectSkin(string skinName)
    {
        if (SkinGalleryData.Instance?.GetAllCachedSkins().FirstOrDefault(s => s.fileName == skinName) is { } item) LoadTexture(item);
    }

    public void LoadTexture(SkinGalleryData.SkinItemData item)
    {
        if (SkinGallery.Instance is not { } gallery)
        {
            Debug.LogError("SkinGallery.Instance is null");
            return;
        }
        gallery.GetSkinTextureSavedFile(item.fileName, (texture, _) =>
        {
            OnSkinSelect?.Invoke(new SkinCallback(item.fileName, item.originalUrl, texture));
            CloseSkinSelector();
        });
    }

    public void ShowDownloadPopup() => downloadPopup?.ShowPopup();

    /// <summary>The picked image: its cache name, the address it came from, and the texture (null when it could not be loaded).</summary>
    public sealed record SkinCallback(string skinName, string skinUrl, Texture? skinTexture);
}
