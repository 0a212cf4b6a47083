using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using static Game.Content.CustomizationTemplateParts;

namespace Game.Content;

/// <summary>
/// The customization side of a truck template: one object below the root with the material instancer and the
/// controller, and below it one body paint module per painted body part, the glass tint, the skin slots (the cab;
/// on a rigid truck the cargo body, whose image the roof deflector shows too), the part modules (roof deflector,
/// bull bar), the suspension, and the front and rear wheels with their paint. Module ids come from the shared
/// module list, so they are the ones the record keeps and the wire indexes.
/// </summary>
public static class TruckCustomizationTemplate
{
    public const string CabPaintId = "paint";
    public const string GrillePaintId = "paintgrade";
    public const string ChassisPaintId = "paint_chassi";
    public const string BodyPaintId = "paint_carroceria";
    public const string GlassId = "glass";
    public const string DeflectorPaintId = "paint_defletor";
    public const string DeflectorPartId = "parte_defletor";
    public const string BullBarPartId = "parte_quebra_mato";

    private static readonly Color BarChrome = new(0.8f, 0.81f, 0.83f);

    /// <summary>The template materials the modules paint; a semi truck has no cargo body.</summary>
    public sealed record Paints(Material Cab, Material Chassis, Material Glass, Material Grille, Material? Body);

    /// <summary>Where the cab's roof begins at the front (the roof markers) and how far forward its bumper reaches, in the truck's space.</summary>
    public sealed record CabShape(Vector3 RoofFront, float FrontZ);

    /// <summary>
    /// Builds the customization object inactive and wakes it once complete, so the instancer and the controller
    /// find their materials and modules also when a truck is built outside a template. The wheel positions are the
    /// physics wheels' "Rotating" points, which must exist by then.
    /// </summary>
    public static void Build(GameObject root, Paints paints, CabShape cab, float frontAxleZ, float rearAxleZ)
    {
        var (customization, instancer) = Begin(root);
        var controller = customization.AddComponent<TruckCustomizationController>();
        var definitions = ModulesDefinition.Load();

        // The cab's and the cargo body's copies go by the keys the older customization record uses.
        BodyPaint(customization, instancer, definitions, CabPaintId, paints.Cab, LegacyCustomizationTemplate.CabKey);
        BodyPaint(customization, instancer, definitions, GrillePaintId, paints.Grille);
        BodyPaint(customization, instancer, definitions, ChassisPaintId, paints.Chassis);
        if (paints.Body is { } body) BodyPaint(customization, instancer, definitions, BodyPaintId, body, LegacyCustomizationTemplate.BodyKey);
        var deflector = new Material("deflector", paints.Cab.Color);
        BodyPaint(customization, instancer, definitions, DeflectorPaintId, deflector);

        Skin(customization, instancer, definitions, CabSkinId, paints.Cab);
        if (paints.Body is { } skinned)
            Skin(customization, instancer, definitions, BodySkinId, skinned).childSkinModule = Skin(customization, instancer, definitions, BodySkinChildId, deflector);

        var parts = new GameObject("parts");
        parts.Transform.SetParent(root.Transform, false);
        var roof = cab.RoofFront;
        Part(customization, definitions, DeflectorPartId,
            Option(parts, "Sem defletor", 0, null),
            Option(parts, "Defletor baixo", 1800, deflector, (roof + new Vector3(0, 0.12f, -0.9f), new Vector3(2.1f, 0.22f, 1.2f), 8f)),
            Option(parts, "Defletor alto", 3200, deflector, (roof + new Vector3(0, 0.26f, -0.95f), new Vector3(2.2f, 0.45f, 1.3f), 12f)));
        var chrome = VehicleModels.Shared("bull bar", BarChrome);
        float barZ = cab.FrontZ + 0.15f;
        Part(customization, definitions, BullBarPartId,
            Option(parts, "Sem quebra-mato", 0, null),
            Option(parts, "Quebra-mato", 2500, chrome,
                (new Vector3(0, 1.2f, barZ), new Vector3(1.9f, 0.07f, 0.07f), 0f), (new Vector3(0, 0.75f, barZ), new Vector3(1.9f, 0.07f, 0.07f), 0f),
                (new Vector3(-0.7f, 0.9f, barZ), new Vector3(0.08f, 0.8f, 0.08f), 0f), (new Vector3(0.7f, 0.9f, barZ), new Vector3(0.08f, 0.8f, 0.08f), 0f)));

        var glass = Module<SimplePaintModule>(customization, definitions, GlassId);
        glass.materiaColorProperty = MateriaColorProperty._Tint;
        glass.originalMaterial = paints.Glass;
        Register(instancer, GlassId, paints.Glass);
        controller.glassPaint = glass;

        Suspension(customization, definitions);
        Wheels(customization, definitions, FrontWheelsId, FrontWheelPaintId, WheelContent.Front, frontAxleZ, front: true, every: false);
        Wheels(customization, definitions, RearWheelsId, RearWheelPaintId, WheelContent.Rear, rearAxleZ, front: false, every: false);
        customization.SetActive(true);
    }
}
