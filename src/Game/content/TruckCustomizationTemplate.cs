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

    /// <summary>Just outside the cab's and the body's left side (the one the workshop's camera starts on), in the truck's space.</summary>
    private const float SideX = -1.32f;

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

        // Each module stands where its workshop icon shows: on the surface it changes, a little outside the truck's
        // colliders, so the truck itself hides the icons of its far side and never those of the near one. The cab's
        // and the cargo body's copies go by the keys the older customization record uses.
        var roof = cab.RoofFront;
        float cabZ = roof.Z - 0.9f, cabY = roof.Y - 0.7f, middleZ = (frontAxleZ + rearAxleZ) / 2f;
        Place(BodyPaint(customization, instancer, definitions, CabPaintId, paints.Cab, LegacyCustomizationTemplate.CabKey), new Vector3(SideX, cabY, cabZ));
        Place(BodyPaint(customization, instancer, definitions, GrillePaintId, paints.Grille), new Vector3(-0.45f, roof.Y - 1.25f, cab.FrontZ + 0.1f));
        Place(BodyPaint(customization, instancer, definitions, ChassisPaintId, paints.Chassis), new Vector3(SideX, 0.9f, middleZ));
        if (paints.Body is { } body) Place(BodyPaint(customization, instancer, definitions, BodyPaintId, body, LegacyCustomizationTemplate.BodyKey), new Vector3(SideX, 2.3f, rearAxleZ + 0.6f));
        var deflector = new Material("deflector", paints.Cab.Color);
        Place(BodyPaint(customization, instancer, definitions, DeflectorPaintId, deflector), new Vector3(-0.6f, roof.Y + 0.55f, roof.Z - 1.1f));

        // A skin shares its paint's spot: the two never show under one filter.
        Place(Skin(customization, instancer, definitions, CabSkinId, paints.Cab), new Vector3(SideX, cabY, cabZ));
        if (paints.Body is { } skinned)
        {
            var bodySkin = Skin(customization, instancer, definitions, BodySkinId, skinned);
            Place(bodySkin, new Vector3(SideX, 2.3f, rearAxleZ + 0.6f));
            bodySkin.childSkinModule = Skin(customization, instancer, definitions, BodySkinChildId, deflector);
        }

        var parts = new GameObject("parts");
        parts.Transform.SetParent(root.Transform, false);
        Place(Part(customization, definitions, DeflectorPartId,
            Option(parts, "Sem defletor", 0, null),
            Option(parts, "Defletor baixo", 1800, deflector, (roof + new Vector3(0, 0.12f, -0.9f), new Vector3(2.1f, 0.22f, 1.2f), 8f)),
            Option(parts, "Defletor alto", 3200, deflector, (roof + new Vector3(0, 0.26f, -0.95f), new Vector3(2.2f, 0.45f, 1.3f), 12f))),
            new Vector3(-0.6f, roof.Y + 0.55f, roof.Z - 1.1f));
        var chrome = VehicleModels.Shared("bull bar", BarChrome);
        float barZ = cab.FrontZ + 0.15f;
        Place(Part(customization, definitions, BullBarPartId,
            Option(parts, "Sem quebra-mato", 0, null),
            Option(parts, "Quebra-mato", 2500, chrome,
                (new Vector3(0, 1.2f, barZ), new Vector3(1.9f, 0.07f, 0.07f), 0f), (new Vector3(0, 0.75f, barZ), new Vector3(1.9f, 0.07f, 0.07f), 0f),
                (new Vector3(-0.7f, 0.9f, barZ), new Vector3(0.08f, 0.8f, 0.08f), 0f), (new Vector3(0.7f, 0.9f, barZ), new Vector3(0.08f, 0.8f, 0.08f), 0f))),
            new Vector3(-0.45f, 0.95f, barZ + 0.2f));

        var glass = Module<SimplePaintModule>(customization, definitions, GlassId);
        glass.materiaColorProperty = MateriaColorProperty._Tint;
        glass.originalMaterial = paints.Glass;
        Register(instancer, GlassId, paints.Glass);
        controller.glassPaint = glass;
        Place(glass, new Vector3(0f, roof.Y - 0.45f, roof.Z + 0.15f));

        Place(Suspension(customization, definitions), new Vector3(SideX, 0.7f, rearAxleZ + 1.0f));
        PlaceWheels(Wheels(customization, definitions, FrontWheelsId, FrontWheelPaintId, WheelContent.Front, frontAxleZ, front: true, every: false), frontAxleZ);
        PlaceWheels(Wheels(customization, definitions, RearWheelsId, RearWheelPaintId, WheelContent.Rear, rearAxleZ, front: false, every: false), rearAxleZ);
        customization.SetActive(true);
    }
}
