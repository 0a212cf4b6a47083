using Engine.Logging;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// A skin image slot of the vehicle, shown by its skin code on the vehicle's own copy of the slot's material. A
/// child slot shows its parent's image, is linked by the parent's <see cref="Init"/>, and is never offered in the
/// workshop. Every request puts its image on when it completes, so of two outstanding requests the one that
/// completes last wins.
/// </summary>
public sealed class SkinModule : ModuleBase
{
    public Material? originalMaterial;
    public SkinModule? childSkinModule;
    public MaterialTextureProperty textureProperty;

    public string? currentSkin = "";
    public SkinModule? parentSkinModule;
    public readonly PaintModuleMaterialProperty materialProperty = new();

    /// <summary>The shader property that receives the image, by its id.</summary>
    public int TexturePropertyHash { get; private set; } = Material.PropertyToID(nameof(MaterialTextureProperty._BaseMap));

    private string textureName = nameof(MaterialTextureProperty._BaseMap);

    public override void Init(CustomizationController controller)
    {
        textureName = textureProperty.ToString();
        TexturePropertyHash = Material.PropertyToID(textureName);
        materialProperty.originalMaterial = originalMaterial;
        materialProperty.Init(controller.materialInstancer);
        if (childSkinModule is not null) childSkinModule.parentSkinModule = this;
    }

    public override void UpdateVisual()
    {
        if (materialProperty.materialInstancer is null) return;
        if (SimpleSkinDownloader.Instance is not { } downloader)
        {
            Debug.LogError("SimpleSkinDownloader.Instance is Null");
            return;
        }
        if (string.IsNullOrEmpty(currentSkin))
        {
            SetTexture(null);
            childSkinModule?.SetSkinFromParent(this, null);
            return;
        }
        downloader.DownloadSkinTexture(currentSkin, texture =>
        {
            SetTexture(texture);
            childSkinModule?.SetSkinFromParent(this, texture);
            Debug.Log("SkinModule: Texture applied for skin " + currentSkin);
        });
    }

    /// <summary>Shows <paramref name="texture"/> (or none) on this slot's copy, as the parent slot's image.</summary>
    public void SetSkinFromParent(SkinModule parentSkin, Texture? texture)
    {
        if (materialProperty.materialInstancer is null) return;
        SetTexture(texture);
    }

    public override bool CanShowSelector() => parentSkinModule is null;

    private void SetTexture(Texture? texture)
    {
        if (materialProperty.instantiatedMaterial is { } copy) VehicleShader.SetSkin(copy, textureName, texture);
    }

    /// <summary>The shader property that receives the skin image; the member's name is the property's.</summary>
    public enum MaterialTextureProperty
    {
        _BaseMap = 0,
        _MainTex = 1,
        _SkinMap = 2,
        _Albedo = 3,
        _Skin = 4,
    }
}
