using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>One row of the skin gallery: the image's name, a button that picks it and one that deletes its entry.</summary>
public sealed class SkinGalleryItemListUI : Component
{
    public Text? label;
    public Button? button;
    public Button? excludeButton;
    public SkinGalleryUI? gallery;
    public string skinName = "";

    public void Initialize(string? name)
    {
        skinName = name ?? "";
        if (label is not null) label.Content = name ?? "";
        button?.OnClick.AddListener(OnClick);
        excludeButton?.OnClick.AddListener(Delete);
    }

    public void OnClick() => gallery?.OnClickSelectSkin(skinName);

    public void Delete()
    {
        SkinGallery.Instance?.RemoveSkin(skinName);
        gallery?.UpdateUI();
    }
}
