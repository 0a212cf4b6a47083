using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Kits.VehiclePhysics.Wheels;

namespace Game.Content;

/// <summary>
/// The wheels the vehicles choose from: rim, tyre and nut-cover templates over the generated wheel models
/// (assets/models/wheels), single on a truck's front axle and dual on the rear axles and trailers, and the two
/// wheel definitions that list them with their workshop prices. The steel rim and the road tyre are the original
/// wheel. Each part is sized to the physics wheel it stands on and drawn at the vehicle's levels of detail.
/// </summary>
public static class WheelContent
{
    public const string WheelFolder = "models/wheels";

    /// <summary>The radius the wheel models are built at; the parts scale to their wheel's own.</summary>
    private const float ModelRadius = 0.52f;

    private static readonly Color RimDark = new(0.25f, 0.25f, 0.27f);
    private static readonly Color Chrome = new(0.85f, 0.86f, 0.88f);

    private static readonly (string style, string name, int price, bool secondary)[] Rims =
    [
        ("steel", "Aro de aço", 0, false),
        ("spoked", "Aro raiado", 4500, true),
        ("alloy", "Aro de liga leve", 8000, false),
    ];

    private static readonly (string style, string name, int price)[] Tyres =
    [
        ("road", "Pneu rodoviário", 0),
        ("lug", "Pneu borrachudo", 3000),
        ("rib", "Pneu liso de faixas", 2500),
    ];

    private static readonly (string style, string name, int price)[] Covers =
    [
        ("dome", "Capa cromada", 0),
        ("spike", "Capa com pontas", 1500),
    ];

    private static WheelsDefinition? front;
    private static WheelsDefinition? rear;
    private static Material? primDefault;
    private static Material? secDefault;
    private static Material? capaDefault;

    /// <summary>The front axle's rims, tyres and covers (single wheels).</summary>
    public static WheelsDefinition Front => front ??= Definition("front", dual: false);

    /// <summary>The rear axles' rims, tyres and covers (dual wheels), also a trailer's.</summary>
    public static WheelsDefinition Rear => rear ??= Definition("rear", dual: true);

    /// <summary>The rim paint a wheel paint module copies when it has no reference of its own.</summary>
    public static Material PrimaryDefault => primDefault ??= Paint("Wheel primary", TruckColours.Rim, metallic: 0.6f, smoothness: 0.5f);

    public static Material SecondaryDefault => secDefault ??= Paint("Wheel secondary", RimDark, metallic: 0.3f, smoothness: 0.4f);

    public static Material CoverDefault => capaDefault ??= Paint("Wheel nut cover", Chrome, metallic: 0.9f, smoothness: 0.8f);

    /// <summary>Puts the wheel definitions and default wheel materials into the shared resources.</summary>
    public static GameResources Fill(GameResources resources)
    {
        resources.trucks.frontWheelsDefinitions = Front;
        resources.trucks.rearWheelsDefinitions = Rear;
        resources.primWheelDefaultMaterials = PrimaryDefault;
        resources.secWheelDefaultMaterials = SecondaryDefault;
        resources.capaWheelDefaultMaterials = CoverDefault;
        return resources;
    }

    /// <summary>Forgets the made definitions and materials (tests start from a fresh run's).</summary>
    internal static void ResetForTests()
    {
        front = rear = null;
        primDefault = secDefault = capaDefault = null;
    }

    private static WheelsDefinition Definition(string axle, bool dual)
    {
        var definition = new WheelsDefinition { Name = $"{axle} wheels" };
        foreach (var (style, name, price, secondary) in Rims)
        {
            var primary = new Material($"rim {style}", TruckColours.Rim);
            var second = secondary ? new Material($"rim {style} centre", RimDark) : null;
            definition.wheels.Add(new WheelDefinitionItem { wheelName = name, price = price, wheelPrefab = Rim($"rim-{style}-{axle}", Path("rim", style, dual), primary, second) });
        }
        foreach (var (style, name, price) in Tyres)
            definition.tires.Add(new TireItem { tireName = name, price = price, tirePrefab = Tyre($"tyre-{style}-{axle}", Path("tyre", style, dual)) });
        foreach (var (style, name, price) in Covers)
            definition.capas.Add(new CapaDePorcaItem { capaName = name, price = price, prefab = Cover($"cover-{style}-{axle}", $"{WheelFolder}/cover-{style}.glb") });
        return definition;
    }

    private static string Path(string part, string style, bool dual) => $"{WheelFolder}/{part}-{style}-{(dual ? "dual" : "single")}.glb";

    private static Template Rim(string name, string path, Material primary, Material? secondary) => new(name, root =>
    {
        var instance = root.AddComponent<WheelInstance>();
        instance.primMaterial = primary;
        instance.secMaterial = secondary;
        float scale = Scale(root);
        var model = Place(root, path, scale, channel => channel switch { "rim" => primary, "rim2" => secondary, _ => null });
        if (model is null) Plain(root, Mesh.Cylinder, new Vector3(0.05f, 0.6f, 0.6f) * scale, primary);
        var point = new GameObject("capa-point");
        point.Transform.SetParent(root.Transform, false);
        point.Transform.LocalPosition = (model?.Point("capa", Vector3.Zero) ?? new Vector3(0.1f, 0, 0)) * scale;
        instance.capaPorcaPoint = point.Transform;
    });

    private static Template Tyre(string name, string path) => new(name, root =>
    {
        float scale = Scale(root);
        if (Place(root, path, scale, null) is null)
            Plain(root, Mesh.Cylinder, new Vector3(0.5f, 2f * ModelRadius, 2f * ModelRadius) * scale, VehicleModels.Shared("tyre", TruckColours.Tyre));
    });

    /// <summary>A nut cover: one renderer on its own object, drawn only at the two finer levels of detail.</summary>
    private static Template Cover(string name, string path) => new(name, root =>
    {
        float scale = Scale(root);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Material = CoverDefault;
        root.Transform.LocalScale = new Vector3(scale);
        if (ModelLibrary.Get(path) is { } model)
            renderer.Mesh = model.Levels[0].Parts[0].Mesh;
        else
        {
            renderer.Mesh = Mesh.Sphere;
            root.Transform.LocalScale = new Vector3(0.2f * scale);
        }
        var lod = VehicleModels.Lod(root.Transform.Root.GameObject, 1f);
        for (int level = 0; level < lod.Levels.Count - 1; level++) lod.Levels[level].Renderers.Add(renderer);
        VehicleModels.MatchShownLevel(lod, root);
    });

    private static ModelAsset? Place(GameObject root, string path, float scale, Func<string, Material?>? material)
    {
        var lod = VehicleModels.Lod(root.Transform.Root.GameObject, 1f);
        var model = VehicleModels.Place(root, path, Vector3.Zero, new Vector3(scale), lod, material);
        VehicleModels.MatchShownLevel(lod, root);
        return model;
    }

    /// <summary>The plain shape for a part whose model cannot be had: a shape lying on the wheel's axle.</summary>
    private static void Plain(GameObject root, Mesh mesh, Vector3 size, Material material)
    {
        var go = new GameObject("model");
        go.Transform.SetParent(root.Transform, false);
        // The cylinder stands on y; lying on its side it turns about the axle.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        go.Transform.LocalScale = new Vector3(size.Y, size.X, size.Z);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>The part's scale for the physics wheel it is spawned on (1 away from one).</summary>
    private static float Scale(GameObject root) =>
        root.Transform.Parent?.GameObject.GetComponentInParent<WheelController>() is { } wheel ? wheel.Radius / ModelRadius : 1f;

    private static Material Paint(string name, Color colour, float metallic, float smoothness)
    {
        var material = new Material(name, colour);
        material.SetColor(WheelPaintModule.ColorPropertyName, colour);
        material.SetFloat(VehicleShader.Metallic, metallic);
        material.SetFloat(VehicleShader.Smoothness, smoothness);
        return material;
    }
}
