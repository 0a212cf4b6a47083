using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using static Game.Content.CustomizationTemplateParts;

namespace Game.Content;

/// <summary>
/// The customization side of a trailer template: the body's paint and skin slot, the side skirts and the tool box
/// as part modules (on the body, so they ride with its height), the suspension, and one wheel module with its paint
/// for every axle. Built inactive and woken once complete, after the wheels and the body-height controller exist.
/// </summary>
public static class TrailerCustomizationTemplate
{
    public const string SkirtPartId = "parte_saia_lateral";
    public const string ToolboxPartId = "parte_caixa_ferramentas";

    private static readonly Color Fittings = new(0.18f, 0.18f, 0.2f);

    /// <summary>Where the skirts and the tool box go: the underside of the deck, from the legs back to the first axle.</summary>
    public sealed record Underside(float DeckY, float LegsZ, float FirstAxleZ);

    public static void Build(GameObject root, GameObject body, Material bodyMaterial, Underside under)
    {
        var (customization, instancer) = Begin(root);
        customization.AddComponent<TrailerCustomizationController>();
        var definitions = ModulesDefinition.Load();

        // The modules stand where their workshop icons show, just outside the body's left side (the one the
        // workshop's camera starts on); the skin shares the paint's spot, as the two never show under one filter.
        var bodySide = new Vector3(-1.32f, under.DeckY + 1.3f, under.LegsZ - 1.5f);
        Place(BodyPaint(customization, instancer, definitions, TruckCustomizationTemplate.BodyPaintId, bodyMaterial, LegacyCustomizationTemplate.BodyKey), bodySide);
        Place(Skin(customization, instancer, definitions, BodySkinId, bodyMaterial), bodySide);

        var parts = new GameObject("parts");
        parts.Transform.SetParent(body.Transform, false);
        var fittings = VehicleModels.Shared("trailer fittings", Fittings);
        float front = under.LegsZ - 0.3f, back = under.FirstAxleZ + 0.8f;
        var skirt = new Vector3(0.04f, 0.8f, front - back);
        float y = under.DeckY - 0.5f, z = (front + back) / 2f;
        Place(Part(customization, definitions, SkirtPartId,
            Option(parts, "Sem saia lateral", 0, null),
            Option(parts, "Saia lateral", 2800, fittings, (new Vector3(-1.22f, y, z), skirt, 0f), (new Vector3(1.22f, y, z), skirt, 0f))),
            new Vector3(-1.32f, y, z));
        Place(Part(customization, definitions, ToolboxPartId,
            Option(parts, "Sem caixa de ferramentas", 0, null),
            Option(parts, "Caixa de ferramentas", 1200, fittings, (new Vector3(0.75f, under.DeckY - 0.4f, under.LegsZ - 0.9f), new Vector3(0.8f, 0.5f, 0.6f), 0f))),
            new Vector3(1.25f, under.DeckY - 0.4f, under.LegsZ - 0.9f));

        Place(Suspension(customization, definitions), new Vector3(-1.32f, 0.7f, under.FirstAxleZ + 1.2f));
        PlaceWheels(Wheels(customization, definitions, RearWheelsId, RearWheelPaintId, WheelContent.Rear, 0f, front: false, every: true), under.FirstAxleZ);
        customization.SetActive(true);
    }
}
