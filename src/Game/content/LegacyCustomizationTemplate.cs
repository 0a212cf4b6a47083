using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicles;
using Game.Vehicles.Trailer;

namespace Game.Content;

/// <summary>
/// The legacy customization side of the catalogue templates, which the legacy workshop edits on the selectors'
/// display copies: the vehicle's object data, the legacy system below the root with its paint, skin, part and
/// body-height modules on the materials the current customization copies (found by the keys the older record
/// uses: the cab "cabine", the cargo body "bau"), and the networked relay of its record. Each module's object
/// stands at the point on the vehicle where its selector and floating icon belong; <see cref="SelectorSizes"/>
/// gives the selector box of each module. The legacy part options are objects of their own, hidden until fitted.
/// </summary>
public static class LegacyCustomizationTemplate
{
    public const string CabKey = "cabine";
    public const string BodyKey = "bau";

    public const string CabPaintId = "paint";
    public const string GrillePaintId = "paintgrade";
    public const string FrontHeightId = "front_susp";
    public const string RearHeightId = "rear_susp";
    public const string SkinsId = "skins";
    public const string RoofLampsId = "luzes_teto";
    public const string StripsId = "faixas_refletivas";

    public const int RoofLampsPrice = 1500;
    public const int StripsPrice = 900;

    private static readonly Color LampYellow = new(1f, 0.78f, 0.2f);
    private static readonly Color StripRed = new(0.85f, 0.1f, 0.08f);

    private static readonly Dictionary<string, VehicleCustomizationModuleData> Data = new(StringComparer.Ordinal)
    {
        [CabPaintId] = ModuleData(CabPaintId, "Oficina.Legado.Pintura", LegacyIcons.Paint),
        [GrillePaintId] = ModuleData(GrillePaintId, "Oficina.Legado.PinturaGrade", LegacyIcons.Grille),
        [FrontHeightId] = ModuleData(FrontHeightId, "Oficina.Legado.SuspensaoDianteira", LegacyIcons.Height),
        [RearHeightId] = ModuleData(RearHeightId, "Oficina.Legado.SuspensaoTraseira", LegacyIcons.Height),
        [SkinsId] = ModuleData(SkinsId, "Oficina.Legado.Skins", LegacyIcons.Skin),
        [RoofLampsId] = ModuleData(RoofLampsId, "Oficina.Legado.LuzesTeto", LegacyIcons.Lamps),
        [StripsId] = ModuleData(StripsId, "Oficina.Legado.FaixasRefletivas", LegacyIcons.Strips),
    };

    /// <summary>The box of each module's selector, centred on its module's object, in the vehicle's space (m).</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> SelectorSizes = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        [CabPaintId] = new(0.3f, 1.2f, 1.4f),
        [GrillePaintId] = new(1.4f, 0.8f, 0.3f),
        [FrontHeightId] = new(0.5f, 0.6f, 1.2f),
        [RearHeightId] = new(0.5f, 0.6f, 1.4f),
        [SkinsId] = new(0.3f, 1.2f, 2f),
        [RoofLampsId] = new(1.6f, 0.3f, 0.5f),
        [StripsId] = new(0.3f, 0.4f, 3f),
    };

    /// <summary>The module data of an id the templates use; none for another id.</summary>
    public static VehicleCustomizationModuleData? ModuleDataOf(string id) => Data.GetValueOrDefault(id);

    /// <summary>
    /// On a truck template, after its current customization and its networked behaviours: the object data, the
    /// legacy system (cab and grille paints, front and rear heights, the cab's and a rigid truck's body skin, the
    /// roof lamps) and its relay.
    /// </summary>
    public static void BuildTruck(GameObject root, VehicleDataSO entry, TruckCustomizationTemplate.Paints paints, TruckCustomizationTemplate.CabShape cab, float frontAxleZ, float rearAxleZ)
    {
        root.AddComponent<VehicleObjectData>().vehicleScriptableObject = entry;
        var legacy = Begin(root);
        legacy.AddComponent<VehicleCustomization>();
        float side = 1.3f, cabY = cab.RoofFront.Y - 1.1f, cabZ = cab.RoofFront.Z - 0.8f;
        Paint(legacy, CabPaintId, CabKey, paints.Cab, new Vector3(side, cabY, cabZ));
        Paint(legacy, GrillePaintId, TruckCustomizationTemplate.GrillePaintId, paints.Grille, new Vector3(0, 1.3f, cab.FrontZ));
        Height(legacy, FrontHeightId, BodyHeightCustomizationModule.HeightType.Front, new Vector3(side, 0.7f, frontAxleZ));
        Height(legacy, RearHeightId, BodyHeightCustomizationModule.HeightType.Rear, new Vector3(side, 0.7f, rearAxleZ));
        var skins = Module<SkinsCustomizationModule>(legacy, SkinsId, new Vector3(-side, cabY, cabZ));
        skins.skins.Add(new VehicleSkinItem { materialInstanceId = CabKey, materialTextureProperty = SkinsCustomizationModule.MaterialTextureProperty._BaseMap });
        if (paints.Body is not null)
            skins.skins.Add(new VehicleSkinItem { materialInstanceId = BodyKey, materialTextureProperty = SkinsCustomizationModule.MaterialTextureProperty._BaseMap });
        var lamps = Module<PartInstallationModule>(legacy, RoofLampsId, cab.RoofFront + new Vector3(0, 0.2f, -0.2f));
        lamps.items.Add(new VehiclePartItem { partID = "sem_luzes", isDefaultPart = true });
        lamps.items.Add(new VehiclePartItem { partID = "barra_luzes", Price = RoofLampsPrice, partObject = RoofLamps(lamps.GameObject) });
        LegacyWorkshopSelectors.Add(legacy);
        legacy.SetActive(true);
        root.AddComponent<VehicleCustomizationMultiplayer>();
    }

    /// <summary>
    /// On a trailer template, after its current customization and its networked behaviours: the object data, the
    /// legacy system (the body's paint and skin, the rear height, the reflective strips on the body) and its relay.
    /// </summary>
    public static void BuildTrailer(GameObject root, ReboqueDataSO entry, GameObject body, Material bodyMaterial, float deckY, float rearZ, float length)
    {
        root.AddComponent<TrailerObjectData>().reboqueScriptableObject = entry;
        var legacy = Begin(root);
        var system = legacy.AddComponent<TrailerCustomization>();
        system.materialInstancer = root.GetComponentInChildren<MaterialInstancer>(includeInactive: true);
        float side = 1.35f, middleZ = rearZ + length / 2f;
        Paint(legacy, CabPaintId, BodyKey, bodyMaterial, new Vector3(side, deckY + 1.4f, middleZ + 2f));
        Height(legacy, RearHeightId, BodyHeightCustomizationModule.HeightType.Rear, new Vector3(side, 0.7f, rearZ + 2f));
        var skins = Module<SkinsCustomizationModule>(legacy, SkinsId, new Vector3(-side, deckY + 1.4f, middleZ));
        skins.skins.Add(new VehicleSkinItem { materialInstanceId = BodyKey, materialTextureProperty = SkinsCustomizationModule.MaterialTextureProperty._BaseMap });
        var strips = Module<PartInstallationModule>(legacy, StripsId, new Vector3(side, deckY + 0.15f, middleZ - 2f));
        strips.items.Add(new VehiclePartItem { partID = "sem_faixas", isDefaultPart = true });
        strips.items.Add(new VehiclePartItem { partID = "faixas", Price = StripsPrice, partObject = Strips(body, deckY, middleZ, length) });
        LegacyWorkshopSelectors.Add(legacy);
        legacy.SetActive(true);
        root.AddComponent<VehicleCustomizationMultiplayer>();
    }

    private static GameObject Begin(GameObject root)
    {
        var legacy = new GameObject("legacy-customization");
        legacy.SetActive(false);
        legacy.Transform.SetParent(root.Transform, false);
        return legacy;
    }

    private static void Paint(GameObject legacy, string id, string key, Material template, Vector3 point)
    {
        var paint = Module<PaintCustomizationModule>(legacy, id, point);
        paint.materialInstanceId = key;
        paint.materiaColorProperty = PaintCustomizationModule.MateriaColorProperty._Color;
        paint.currentColor = template.Color;
    }

    private static void Height(GameObject legacy, string id, BodyHeightCustomizationModule.HeightType axle, Vector3 point) =>
        Module<BodyHeightCustomizationModule>(legacy, id, point).heightType = axle;

    private static T Module<T>(GameObject legacy, string id, Vector3 point) where T : VehicleCustomizationModule, new()
    {
        var go = new GameObject(id);
        go.Transform.SetParent(legacy.Transform, false);
        go.Transform.LocalPosition = point;
        var module = go.AddComponent<T>();
        module.moduleData = Data[id];
        return module;
    }

    /// <summary>A bar of four amber lamps across the cab's roof, hidden until fitted.</summary>
    private static GameObject RoofLamps(GameObject module)
    {
        var bar = new GameObject("barra-luzes");
        bar.Transform.SetParent(module.Transform, false);
        var material = VehicleModels.Shared("legacy roof lamps", LampYellow);
        Box(bar, material, Vector3.Zero, new Vector3(1.5f, 0.06f, 0.12f));
        for (int i = 0; i < 4; i++) Box(bar, material, new Vector3(-0.54f + i * 0.36f, 0.08f, 0.04f), new Vector3(0.16f, 0.12f, 0.08f));
        bar.SetActive(false);
        return bar;
    }

    /// <summary>Red reflective strips along both sides of the body, just over the deck, hidden until fitted.</summary>
    private static GameObject Strips(GameObject body, float deckY, float z, float length)
    {
        var strips = new GameObject("faixas-refletivas");
        strips.Transform.SetParent(body.Transform, false);
        var material = VehicleModels.Shared("legacy reflective strips", StripRed);
        Box(strips, material, new Vector3(-1.27f, deckY + 0.15f, z), new Vector3(0.02f, 0.08f, length - 1.5f));
        Box(strips, material, new Vector3(1.27f, deckY + 0.15f, z), new Vector3(0.02f, 0.08f, length - 1.5f));
        strips.SetActive(false);
        return strips;
    }

    private static void Box(GameObject parent, Material material, Vector3 centre, Vector3 size)
    {
        var box = new GameObject("model");
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalPosition = centre;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = material;
    }

    private static VehicleCustomizationModuleData ModuleData(string id, string nameKey, Texture icon) => new() { Id = id, Name = nameKey, icon = icon };
}
