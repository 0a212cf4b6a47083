using Engine.Objects;
using Engine.Rendering;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// The customization side of a truck template: one object below the root with the material instancer and the
/// controller, and below it one body paint module per painted body part and the glass tint. Module ids come from the shared module
/// list, so they are the ones the record keeps and the wire indexes.
/// </summary>
public static class TruckCustomizationTemplate
{
    public const string CabPaintId = "paint";
    public const string GrillePaintId = "paintgrade";
    public const string ChassisPaintId = "paint_chassi";
    public const string BodyPaintId = "paint_carroceria";
    public const string GlassId = "glass";

    private const float BodyMetallic = 0.3f;
    private const float BodySmoothness = 0.6f;

    /// <summary>The template materials the modules paint; a semi truck has no cargo body.</summary>
    public sealed record Paints(Material Cab, Material Chassis, Material Glass, Material Grille, Material? Body);

    /// <summary>
    /// Builds the customization object inactive and wakes it once complete, so the instancer and the controller
    /// find their materials and modules also when a truck is built outside a template.
    /// </summary>
    public static void Build(GameObject root, Paints paints)
    {
        var customization = new GameObject("customization");
        customization.SetActive(false);
        customization.Transform.SetParent(root.Transform, false);
        var instancer = customization.AddComponent<MaterialInstancer>();
        var controller = customization.AddComponent<TruckCustomizationController>();
        var definitions = ModulesDefinition.Load();

        BodyPaint(customization, instancer, definitions, CabPaintId, paints.Cab);
        BodyPaint(customization, instancer, definitions, GrillePaintId, paints.Grille);
        BodyPaint(customization, instancer, definitions, ChassisPaintId, paints.Chassis);
        if (paints.Body is { } body) BodyPaint(customization, instancer, definitions, BodyPaintId, body);

        var glass = Module<SimplePaintModule>(customization, definitions, GlassId);
        glass.materiaColorProperty = MateriaColorProperty._Tint;
        glass.originalMaterial = paints.Glass;
        Register(instancer, GlassId, paints.Glass);
        controller.glassPaint = glass;
        customization.SetActive(true);
    }

    private static void BodyPaint(GameObject parent, MaterialInstancer instancer, ModulesDefinition? definitions, string id, Material material)
    {
        material.SetFloat(VehicleShader.Metallic, BodyMetallic);
        material.SetFloat(VehicleShader.Smoothness, BodySmoothness);
        var module = Module<BodyPaintModule>(parent, definitions, id);
        module.materiaColorProperty = MateriaColorProperty._Color;
        module.originalMaterial = material;
        // The module shows its colour when it starts: the template's own until a record says otherwise.
        module.paintColor = material.Color;
        Register(instancer, id, material);
    }

    private static T Module<T>(GameObject parent, ModulesDefinition? definitions, string id) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        go.Transform.SetParent(parent.Transform, false);
        var module = go.AddComponent<T>();
        module.moduleDefinition = definitions?.Find(id) ?? new ModuleDefinition { moduleId = id };
        return module;
    }

    private static void Register(MaterialInstancer instancer, string key, Material material) =>
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = key, originalMaterial = material });
}
