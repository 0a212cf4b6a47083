/*
 * Holds the paint state of one wheel module and pushes it onto the spawned rims and covers. Init
 * resolves the references, clones them and resets the colours and values from them; UpdateVisual
 * then writes the current fields into the clones and assigns these to each wheel position. The
 * positions share the three clones, so one write repaints them all. The linked wheel module calls
 * UpdateVisual after refreshing its rims, tyres and covers, so newly spawned parts receive the
 * paint too.
 */
using Engine.Rendering;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// Paints the rims (primary and secondary material) and the nut covers of one wheel module through three material
/// copies of its own, made from its reference materials or the shared defaults.
/// </summary>
public sealed class WheelPaintModule : ModuleBase
{
    public const string ColorPropertyName = "_Color";

    private const float DefaultValue = 0.5f;

    public WheelModule? wheelModule;

    /// <summary>
    /// Init overwrites these colours and the values below, so a saved look has to be set after Init
    /// and shown with UpdateVisual.
    /// </summary>
    public Color primColor = Color.White;
    public Color secColor = Color.White;
    public Color capaPorcasColor = Color.White;
    public float primMetallic = DefaultValue;
    public float primSmoothness = DefaultValue;
    public float secMetallic = DefaultValue;
    public float secSmoothness = DefaultValue;
    public float capaPorcasMetallic = DefaultValue;
    public float capaPorcasSmoothness = DefaultValue;

    public Material? primReferenceMaterial;
    public Material? secReferenceMaterial;
    public Material? capaPorcasReferenceMaterial;

    /// <summary>
    /// Null until Init has run, and afterwards too when neither an own reference nor a shared
    /// default exists.
    /// </summary>
    public Material? primMaterialInstance;
    public Material? secMaterialInstance;
    public Material? capaPorcasMaterialInstance;

    public int ColorPropertyHash;
    /// <summary>
    /// Looked up in Init, before the copies are made, so Show's null check on the copy also keeps
    /// it from using ids not yet set.
    /// </summary>
    public int metallicPropertyHash;
    public int smoothnessPropertyHash;

    /// <summary>The rim of the linked module's first wheel position, or null.</summary>
    public WheelInstance? wheelInstance => wheelModule is { WheelItems.Length: > 0 } module ? module.WheelItems[0].wheelInstance : null;

    protected override void Start() => UpdateVisual();

    public override void Init(CustomizationController controller)
    {
        ColorPropertyHash = Material.PropertyToID(ColorPropertyName);
        metallicPropertyHash = Material.PropertyToID(VehicleShader.Metallic);
        smoothnessPropertyHash = Material.PropertyToID(VehicleShader.Smoothness);
        var shared = GameResources.Instance;
        // A reference already assigned is kept; the shared default only fills a gap.
        primReferenceMaterial ??= shared?.primWheelDefaultMaterials;
        secReferenceMaterial ??= shared?.secWheelDefaultMaterials;
        capaPorcasReferenceMaterial ??= shared?.capaWheelDefaultMaterials;
        // Painting goes to clones because the references may be shared with other modules, whose
        // wheels would otherwise change colour as well. Calling Init again makes new clones, which
        // reach the wheels at the next UpdateVisual.
        primMaterialInstance = Copy(primReferenceMaterial);
        secMaterialInstance = Copy(secReferenceMaterial);
        capaPorcasMaterialInstance = Copy(capaPorcasReferenceMaterial);
        InitialValues();
    }

    /// <summary>The reference materials' colours and values; white and 0.5 where there is no reference.</summary>
    public void InitialValues()
    {
        (primColor, primMetallic, primSmoothness) = Values(primReferenceMaterial);
        (secColor, secMetallic, secSmoothness) = Values(secReferenceMaterial);
        (capaPorcasColor, capaPorcasMetallic, capaPorcasSmoothness) = Values(capaPorcasReferenceMaterial);
    }

    public void SetWheelModuleReference(WheelModule module) => wheelModule = module;

    public override void UpdateVisual()
    {
        Show(primMaterialInstance, primReferenceMaterial, primColor, primMetallic, primSmoothness);
        Show(secMaterialInstance, secReferenceMaterial, secColor, secMetallic, secSmoothness);
        Show(capaPorcasMaterialInstance, capaPorcasReferenceMaterial, capaPorcasColor, capaPorcasMetallic, capaPorcasSmoothness);
        // The copies are up to date even without a linked module; only putting them on wheels is
        // skipped.
        if (wheelModule is null) return;
        foreach (var item in wheelModule.WheelItems)
        {
            // A position has no rim instance when nothing was spawned there or the spawned object
            // carries no WheelInstance.
            if (item.wheelInstance is not { } rim) continue;
            // A null copy makes the rim show its own material again.
            rim.SetPrimMaterial(primMaterialInstance);
            rim.SetSecMaterial(secMaterialInstance);
        }
        // Unlike the rims, covers keep the material they have when the copy is null.
        wheelModule.SetCapaPorcasMaterial(capaPorcasMaterialInstance);
    }

    private void Show(Material? copy, Material? reference, Color color, float metallic, float smoothness)
    {
        if (copy is null) return;
        VehicleShader.SetColor(copy, reference, ColorPropertyName, color);
        copy.SetFloat(metallicPropertyHash, metallic);
        copy.SetFloat(smoothnessPropertyHash, smoothness);
    }

    private static Material? Copy(Material? reference)
    {
        if (reference is null) return null;
        var copy = reference.Clone();
        copy.Name = reference.Name + " (Instance)";
        return copy;
    }

    /// <summary>
    /// The colour comes from "_Color" when the material has that property, otherwise from its
    /// Color. With no reference the result is white, 0.5 and 0.5, the same as the fields' starting
    /// values.
    /// </summary>
    private static (Color, float, float) Values(Material? reference) => reference is null
        ? (Color.White, DefaultValue, DefaultValue)
        : (reference.HasProperty(ColorPropertyName) ? reference.GetColor(ColorPropertyName) : reference.Color,
           reference.GetFloat(VehicleShader.Metallic), reference.GetFloat(VehicleShader.Smoothness));
}
