/*
 * Tints one material colour: Init picks the shader property and readies the vehicle's material
 * copy, and UpdateVisual writes paintColor to it.
 */
using Engine.Rendering;

namespace Game.Garage;

/// <summary>The truck's glass tint: one colour on the vehicle's copy of the glass material.</summary>
public sealed class SimplePaintModule : ModuleBase
{
    public MateriaColorProperty materiaColorProperty;
    public Material? originalMaterial;

    public Color paintColor = Color.Clear;
    public readonly PaintModuleMaterialProperty materialProperty = new();

    private string colorProperty = nameof(MateriaColorProperty._Color);

    protected override void Start() => UpdateVisual();

    public override void Init(CustomizationController controller)
    {
        // The enum member's name is used as the shader property's name, so renaming a member
        // changes which property is written.
        colorProperty = materiaColorProperty.ToString();
        materialProperty.originalMaterial = originalMaterial;
        materialProperty.Init(controller.materialInstancer);
    }

    public override void UpdateVisual()
    {
        // Before Init has supplied the instancer and the copy this does nothing, and paintColor
        // waits for a later call.
        if (materialProperty.materialInstancer is null || materialProperty.instantiatedMaterial is not { } copy) return;
        VehicleShader.SetColor(copy, originalMaterial, colorProperty, paintColor);
    }
}
