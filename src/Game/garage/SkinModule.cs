using Engine.Logging;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// A skin image slot of the vehicle, shown by its skin code. A child slot shows its parent's image, is linked by
/// the parent's <see cref="Init"/>, and is never offered in the workshop. The images come from the skin
/// downloader, which this build does not have yet: showing a skin reports its absence and changes nothing.
/// </summary>
public sealed class SkinModule : ModuleBase
{
    public Material? originalMaterial;
    public SkinModule? childSkinModule;

    public string? currentSkin = "";
    public SkinModule? parentSkinModule;
    public readonly PaintModuleMaterialProperty materialProperty = new();

    public override void Init(CustomizationController controller)
    {
        materialProperty.originalMaterial = originalMaterial;
        materialProperty.Init(controller.materialInstancer);
        if (childSkinModule is not null) childSkinModule.parentSkinModule = this;
    }

    public override void UpdateVisual()
    {
        if (materialProperty.materialInstancer is null) return;
        Debug.LogError("SimpleSkinDownloader.Instance is Null");
    }

    public override bool CanShowSelector() => parentSkinModule is null;
}
