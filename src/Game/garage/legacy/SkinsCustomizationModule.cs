using Engine.Logging;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// Legacy skins: images fetched by skin code and shown on material copies of the vehicle, one code per slot, kept in
/// the record's skins under the slot's material key. Images arrive through the skin downloader's callbacks; a slot
/// whose code was removed loses the image this module put there (an image the current customization shows on the
/// same material stays).
/// </summary>
public sealed class SkinsCustomizationModule : VehicleCustomizationModule
{
    /// <summary>The module's own instancer; without one the system's is used.</summary>
    public MaterialInstancer? materialInstancer;

    public List<VehicleSkinItem> skins = new();

    /// <summary>The module's own instancer when set, else the system's.</summary>
    public MaterialInstancer? TargetMaterialInstancer => materialInstancer ?? vehicleCustomization?.materialInstancer;

    public override void InitializeModule(VehicleCustomizationSystem system)
    {
        vehicleCustomization = system;
        foreach (var item in skins) item.InitializeProperties();
        LoadCustomization();
    }

    /// <summary>Takes each slot's skin code from the record and asks the downloader for the images of those that have one.</summary>
    public override void LoadCustomization()
    {
        if (vehicleCustomization?.customizationData is null) return;
        var entry = SaveEntry();
        if (SimpleSkinDownloader.Instance is not { } downloader) return;
        foreach (var item in skins)
        {
            item.savedSkinFile = SlotEntry(entry, item).savedSkinFile;
            if (string.IsNullOrEmpty(item.savedSkinFile))
            {
                if (item.showsImage) SetTexture(null, item);
                continue;
            }
            downloader.DownloadSkinTexture(item.savedSkinFile, texture => SetTexture(texture, item));
        }
    }

    public override void ApplyCustomization()
    {
        if (vehicleCustomization is null) return;
        var entry = SaveEntry();
        foreach (var item in skins) SlotEntry(entry, item).savedSkinFile = item.savedSkinFile;
        LoadCustomization();
    }

    /// <summary>Keeps a skin code on a slot, to be applied.</summary>
    public void SaveSkin(string skinFile, VehicleSkinItem item) => item.savedSkinFile = skinFile;

    /// <summary>The copy under a material key; logs and answers none without instancer or copy.</summary>
    public Material? GetTargetMaterial(string? materialInstanceId)
    {
        if (TargetMaterialInstancer is not { } instancer)
        {
            Debug.LogError($"Material Instance is Null ({Name})");
            return null;
        }
        if (materialInstanceId is not null && instancer.GetInstantiatedMaterial(materialInstanceId) is { } copy) return copy;
        Debug.LogError("Material " + materialInstanceId + " is Null");
        return null;
    }

    /// <summary>Shows an image (none clears it) on the slot's copy and on each further material of the slot.</summary>
    public void SetTexture(Texture? texture, VehicleSkinItem skinItem)
    {
        skinItem.showsImage = texture is not null;
        if (GetTargetMaterial(skinItem.materialInstanceId) is { } copy) VehicleShader.SetSkin(copy, skinItem.TexturePropertyName, texture);
        foreach (var other in skinItem.othersMaterials)
            if (GetTargetMaterial(other.materialInstanceId) is { } otherCopy) VehicleShader.SetSkin(otherCopy, other.TexturePropertyName, texture);
    }

    /// <summary>A property's name: the member's own, or the custom text for Custom.</summary>
    public static string PropertyName(MaterialTextureProperty property, string? custom) =>
        property == MaterialTextureProperty.Custom ? custom ?? "" : property.ToString();

    private SkinModuleSaveData SaveEntry()
    {
        var record = vehicleCustomization!.Record;
        return record.skins ??= new SkinModuleSaveData { moduleId = ModuleId };
    }

    private static SkinPresetSaveData SlotEntry(SkinModuleSaveData entry, VehicleSkinItem item)
    {
        var slots = entry.savedSkins ??= new List<SkinPresetSaveData>();
        var slot = slots.Find(s => s?.materialInstanceId == item.materialInstanceId);
        if (slot is not null) return slot;
        slot = new SkinPresetSaveData { materialInstanceId = item.materialInstanceId, savedSkinFile = item.savedSkinFile };
        slots.Add(slot);
        return slot;
    }

    /// <summary>Which texture property shows a skin; a member's name is the property's name, Custom takes the custom text.</summary>
    public enum MaterialTextureProperty
    {
        _BaseMap = 0,
        _MainTex = 1,
        _SkinMap = 2,
        _Albedo = 3,
        Custom = 4,
    }

    /// <summary>A further material that shows a slot's image, with its own property.</summary>
    public struct MaterialItem
    {
        public string? materialInstanceId;
        public MaterialTextureProperty materialTextureProperty;
        public string? customTextureProperty;
        public int texturePropertyHash;

        /// <summary>The name of the property that shows the image.</summary>
        public readonly string TexturePropertyName => PropertyName(materialTextureProperty, customTextureProperty);

        /// <summary>This entry with its property id worked out.</summary>
        public readonly MaterialItem Initialized() => this with { texturePropertyHash = Material.PropertyToID(TexturePropertyName) };
    }
}
