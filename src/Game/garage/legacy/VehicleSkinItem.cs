using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// One skin slot of a legacy skin module: the material key (and its saved skin code, from the record), the texture
/// property that shows the image, and further material keys that show the same image.
/// </summary>
public sealed class VehicleSkinItem : SkinPresetSaveData
{
    public SkinCustomizationPreset? preset;
    public Texture? texture;
    public SkinsCustomizationModule.MaterialTextureProperty materialTextureProperty;

    /// <summary>The property name when <see cref="materialTextureProperty"/> is Custom.</summary>
    public string customTextureProperty = "";

    public List<SkinsCustomizationModule.MaterialItem> othersMaterials = new();

    /// <summary>The engine id of the property that shows the image; set when the module initializes.</summary>
    public int texturePropertyHash;

    // The module has put an image on this slot's materials.
    internal bool showsImage;

    /// <summary>The name of the property that shows the image.</summary>
    public string TexturePropertyName => SkinsCustomizationModule.PropertyName(materialTextureProperty, customTextureProperty);

    /// <summary>Works out the property ids of this slot and of each further material.</summary>
    public void InitializeProperties()
    {
        texturePropertyHash = Material.PropertyToID(TexturePropertyName);
        for (int i = 0; i < othersMaterials.Count; i++) othersMaterials[i] = othersMaterials[i].Initialized();
    }
}
