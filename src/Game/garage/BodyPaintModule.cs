using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// Paints one body material of the vehicle (its own copy of it). Metallic and smoothness start at the template
/// material's values; a value below 0 leaves the material's own.
/// </summary>
public sealed class BodyPaintModule : ModuleBase
{
    public MateriaColorProperty materiaColorProperty;
    public Material? originalMaterial;

    public Color paintColor = Color.White;
    public int paintType;
    public float metallic = -1f;
    public float smoothness = -1f;
    public readonly PaintModuleMaterialProperty materialProperty = new();

    private string colorProperty = nameof(MateriaColorProperty._Color);

    protected override void Start() => UpdateVisual();

    public override void Init(CustomizationController controller)
    {
        colorProperty = materiaColorProperty.ToString();
        materialProperty.originalMaterial = originalMaterial;
        materialProperty.Init(controller.materialInstancer);
        if (originalMaterial is null) return;
        metallic = originalMaterial.GetFloat(VehicleShader.Metallic);
        smoothness = originalMaterial.GetFloat(VehicleShader.Smoothness);
    }

    public override void UpdateVisual()
    {
        if (materialProperty.materialInstancer is null || materialProperty.instantiatedMaterial is not { } copy) return;
        VehicleShader.SetColor(copy, originalMaterial, colorProperty, paintColor);
        if (metallic >= 0f) copy.SetFloat(VehicleShader.Metallic, metallic);
        if (smoothness >= 0f) copy.SetFloat(VehicleShader.Smoothness, smoothness);
    }
}
