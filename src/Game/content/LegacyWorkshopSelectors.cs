using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// The legacy workshop's handles on a template's legacy system: on each module's object a see-through selector box
/// (the size <see cref="LegacyCustomizationTemplate.SelectorSizes"/> gives it) that a tap during a visit opens the
/// module with, and an icon point a little above the box where the module's floating icon stands; the icon points
/// under one icon manager on the system. All of it is off outside a visit.
/// </summary>
public static class LegacyWorkshopSelectors
{
    /// <summary>The selector of a module the sizes do not name, m.</summary>
    public static readonly Vector3 DefaultSize = new(0.6f, 0.6f, 0.6f);

    /// <summary>How far above its box a module's icon floats, m.</summary>
    public const float IconLift = 0.45f;

    private static readonly Material Unselected = new("Legacy selector", new Color(1f, 1f, 1f, 0.16f)) { Unlit = true };
    private static readonly Material Selected = new("Legacy selector (open)", new Color(0.98f, 0.63f, 0.1f, 0.35f)) { Unlit = true };

    public static void Add(GameObject legacy)
    {
        legacy.AddComponent<OficinaSelectorsVehicleManager>();
        foreach (var module in legacy.GetComponentsInChildren<VehicleCustomizationModule>(includeInactive: true))
        {
            var size = module.moduleData is { } data && LegacyCustomizationTemplate.SelectorSizes.TryGetValue(data.Id, out var known) ? known : DefaultSize;
            Selector(module, size);
            var point = new GameObject("icon point");
            point.Transform.SetParent(module.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, size.Y / 2f + IconLift, 0f);
            point.AddComponent<OficinaSelectorVehicleItem>().module = module;
        }
    }

    private static void Selector(VehicleCustomizationModule module, Vector3 size)
    {
        var box = new GameObject("selector");
        box.Transform.SetParent(module.Transform, false);
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Material = Unselected;
        renderer.CastShadows = false;
        var collider = box.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var selector = box.AddComponent<OficinaSelectorObject>();
        selector.meshRenderer = renderer;
        selector.col = collider;
        selector.targetModule = module;
        selector.unselectedMaterial = Unselected;
        selector.selectedMaterial = Selected;
        box.SetActive(false);
    }
}
