using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// The pieces both vehicles' customization objects are built from: modules under their shared ids, paint and skin
/// slots on the template materials (listed with the vehicle's material instancer), part modules with their options,
/// the suspension, and a wheel module with its paint on a set of wheel positions.
/// </summary>
internal static class CustomizationTemplateParts
{
    public const string CabSkinId = "skin_cabine";
    public const string BodySkinId = "skin_carroceria";
    public const string BodySkinChildId = "skin_carroceria_2";
    public const string SuspensionId = "suspensao";
    public const string FrontWheelsId = "rodas_dianteiras";
    public const string RearWheelsId = "rodas_traseiras";
    public const string FrontWheelPaintId = "pintura_rodas_dianteiras";
    public const string RearWheelPaintId = "pintura_rodas_traseiras";

    /// <summary>Where a wheel's icons show: just outside the left-hand tyre, at hub height.</summary>
    private const float WheelHubX = -1.45f;
    private const float WheelHubY = 0.55f;

    private const float BodyMetallic = 0.3f;
    private const float BodySmoothness = 0.6f;

    /// <summary>The customization object: built inactive below the root, with the vehicle's instancer on it.</summary>
    public static (GameObject customization, MaterialInstancer instancer) Begin(GameObject root)
    {
        var customization = new GameObject("customization");
        customization.SetActive(false);
        customization.Transform.SetParent(root.Transform, false);
        return (customization, customization.AddComponent<MaterialInstancer>());
    }

    /// <summary>A body paint slot; its material is listed with the instancer under <paramref name="key"/>, the module id when none is given.</summary>
    public static BodyPaintModule BodyPaint(GameObject parent, MaterialInstancer instancer, ModulesDefinition? definitions, string id, Material material, string? key = null)
    {
        material.SetFloat(VehicleShader.Metallic, BodyMetallic);
        material.SetFloat(VehicleShader.Smoothness, BodySmoothness);
        var module = Module<BodyPaintModule>(parent, definitions, id);
        module.materiaColorProperty = MateriaColorProperty._Color;
        module.originalMaterial = material;
        // The module shows its colour when it starts: the template's own until a record says otherwise.
        module.paintColor = material.Color;
        Register(instancer, key ?? id, material);
        return module;
    }

    /// <summary>A skin slot on a template material (listed with the instancer when no paint lists it).</summary>
    public static SkinModule Skin(GameObject parent, MaterialInstancer instancer, ModulesDefinition? definitions, string id, Material material)
    {
        var module = Module<SkinModule>(parent, definitions, id);
        module.originalMaterial = material;
        if (!instancer.materialItems.Exists(i => ReferenceEquals(i.originalMaterial, material))) Register(instancer, id, material);
        return module;
    }

    /// <summary>A part module whose options are objects of the vehicle (the first usually an empty one: no part).</summary>
    public static PartModule Part(GameObject parent, ModulesDefinition? definitions, string id, params PartItem[] options)
    {
        var module = Module<PartModule>(parent, definitions, id);
        module.availableParts = options;
        return module;
    }

    /// <summary>An option object of a part: boxes under <paramref name="holder"/> in one material; none for an empty option.</summary>
    public static PartItem Option(GameObject holder, string name, int price, Material? material, params (Vector3 centre, Vector3 size, float pitchDegrees)[] boxes)
    {
        var option = new GameObject($"part-{name}");
        option.Transform.SetParent(holder.Transform, false);
        foreach (var (centre, size, pitch) in boxes)
        {
            var box = new GameObject("model");
            box.Transform.SetParent(option.Transform, false);
            box.Transform.LocalPosition = centre;
            box.Transform.LocalScale = size;
            box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cube;
            renderer.Material = material!;
        }
        return new PartItem { partName = name, partPrefab = option, price = price };
    }

    public static SuspensionModule Suspension(GameObject parent, ModulesDefinition? definitions) => Module<SuspensionModule>(parent, definitions, SuspensionId);

    /// <summary>A wheel module and its paint module at a depth along the vehicle, on the wheel positions of that side.</summary>
    public static WheelModule Wheels(GameObject parent, ModulesDefinition? definitions, string wheelsId, string paintId, WheelsDefinition wheels, float z, bool front, bool every)
    {
        var module = Module<WheelModule>(parent, definitions, wheelsId);
        module.Transform.LocalPosition = new Vector3(0, 0, z);
        module.wheelsDefinition = wheels;
        var paint = Module<WheelPaintModule>(parent, definitions, paintId);
        paint.Transform.LocalPosition = new Vector3(0, 0, z);
        module.wheelPaintModule = paint;
        module.FindWheelPositions(front, every);
        return module;
    }

    /// <summary>Puts a module where its workshop icon shows, in the vehicle's space.</summary>
    public static T Place<T>(T module, Vector3 point) where T : ModuleBase
    {
        module.Transform.LocalPosition = point;
        return module;
    }

    /// <summary>
    /// A wheel module and its paint icon beside the left-hand hubs of its wheels (the middle of their group along
    /// the vehicle), or of the axle at <paramref name="z"/> when the module has found no wheels.
    /// </summary>
    public static void PlaceWheels(WheelModule module, float z)
    {
        var parent = module.Transform.Parent!;
        var points = module.WheelItems.Where(i => i.point is not null).Select(i => parent.InverseTransformPoint(i.point!.Position).Z).ToList();
        if (points.Count > 0) z = (points.Min() + points.Max()) / 2f;
        var hub = new Vector3(WheelHubX, WheelHubY, z);
        module.Transform.LocalPosition = hub;
        if (module.wheelPaintModule is { } paint) paint.Transform.LocalPosition = hub + new Vector3(0f, 0.45f, 0f);
    }

    public static T Module<T>(GameObject parent, ModulesDefinition? definitions, string id) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        go.Transform.SetParent(parent.Transform, false);
        var module = go.AddComponent<T>();
        module.moduleDefinition = definitions?.Find(id) ?? new ModuleDefinition { moduleId = id };
        return module;
    }

    public static void Register(MaterialInstancer instancer, string key, Material material) =>
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = key, originalMaterial = material });
}
