/*
 * Builds the small vehicle that the legacy workshop tests visit. Build runs Fill inside
 * GameUi.Tree; Fill adds the customization system, the icon manager and the modules, and Module
 * makes the three objects of one module, its own, its selector box and its icon point, tied
 * together by reference. Tests reach the pieces through the properties. KeptLegacySystem keeps the
 * JSON of a send as a string, where tests can search for saved values.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.LegacyWorkshop;

/// <summary>A legacy customization system that keeps what it sends to the inventory, for vehicles built in tests.</summary>
internal sealed class KeptLegacySystem : VehicleCustomizationSystem
{
    /// <summary>
    /// Replaced at each send, so it shows the latest state and not a history.
    /// </summary>
    public string inventoryJson = "";
    public int sends;

    /// <summary>
    /// Does not call the base method, so the customization stays in this object and tests can read
    /// it back.
    /// </summary>
    public override void SendCustomizationToInventory()
    {
        inventoryJson = ToJson();
        sends++;
    }
}

/// <summary>
/// A small vehicle with the legacy system and one module of each kind: a single-part module of three parts (the
/// first the default, then two priced), body height, paint and one skin slot; each module with a tappable selector
/// object (a 1 m box beside the vehicle) and an icon point, the icon points under one icon manager.
/// </summary>
internal sealed class LegacyVehicle
{
    /// <summary>
    /// The two prices lie on either side of 5000, the highest price the workshop takes without
    /// asking.
    /// </summary>
    public const int PartPrice = 3000;
    public const int DearPartPrice = 8000;

    private LegacyVehicle(GameObject root) => Root = root;

    public GameObject Root { get; }
    public KeptLegacySystem System { get; private set; } = null!;
    public PartInstallationModule Parts { get; private set; } = null!;
    public BodyHeightCustomizationModule Height { get; private set; } = null!;
    public PaintCustomizationModule Paint { get; private set; } = null!;
    public SkinsCustomizationModule Skins { get; private set; } = null!;
    public OficinaSelectorObject PartsSelector { get; private set; } = null!;
    public OficinaSelectorObject PaintSelector { get; private set; } = null!;
    public OficinaSelectorsVehicleManager Icons { get; private set; } = null!;
    /// <summary>
    /// One pair of materials per vehicle, shared by its selectors, so tests can recognise the
    /// selected state by reference with Assert.Same.
    /// </summary>
    public Material Unselected { get; } = new("unselected", Color.White);
    public Material Selected { get; } = new("selected", Color.Red);

    public static LegacyVehicle Build(Vector3 position, string json = "")
    {
        // Assigned inside the callback, so the return below relies on GameUi.Tree having run it by
        // then.
        LegacyVehicle vehicle = null!;
        GameUi.Tree("Legacy Vehicle", root =>
        {
            root.Transform.Position = position;
            vehicle = new LegacyVehicle(root);
            vehicle.Fill(root, json);
        });
        return vehicle;
    }

    private void Fill(GameObject root, string json)
    {
        System = root.AddComponent<KeptLegacySystem>();
        // At this call no module object exists yet, so the JSON can reach the system but no module
        // directly.
        System.LoadCustomizationFromJson(json);
        Icons = root.AddComponent<OficinaSelectorsVehicleManager>();
        // A property cannot be an out argument, hence the local. The order of the four Module
        // calls is also the order of icon labels that LegacyVisitTests expects.
        Parts = Module<PartInstallationModule>(root, "parts", "Oficina.Legado.LuzesTeto", new Vector3(0f, 1f, 3f), out var partsSelector);
        PartsSelector = partsSelector;
        // Tests address the parts by position, 0 stock, 1 bar and 2 chrome, so inserting or moving
        // an item changes what they buy.
        Parts.items =
        [
            new VehiclePartItem { partID = "stock", isDefaultPart = true, partObject = Child(Parts.GameObject, "Stock") },
            new VehiclePartItem { partID = "bar", Price = PartPrice, partObject = Child(Parts.GameObject, "Bar") },
            new VehiclePartItem { partID = "chrome", Price = DearPartPrice, partObject = Child(Parts.GameObject, "Chrome") },
        ];
        Height = Module<BodyHeightCustomizationModule>(root, "front_susp", "Oficina.Legado.SuspensaoDianteira", new Vector3(0f, 3f, 0f), out _);
        Paint = Module<PaintCustomizationModule>(root, "paint", "Oficina.Legado.Pintura", new Vector3(3f, 1f, 0f), out var paintSelector);
        PaintSelector = paintSelector;
        Skins = Module<SkinsCustomizationModule>(root, "skins", "Oficina.Legado.Skins", new Vector3(-3f, 1f, 0f), out _);
        Skins.skins = [new VehicleSkinItem { materialInstanceId = "bau", preset = new SkinCustomizationPreset { displayName = "Baú" } }];
    }

    private T Module<T>(GameObject root, string id, string name, Vector3 selectorAt, out OficinaSelectorObject selector) where T : VehicleCustomizationModule, new()
    {
        var go = Child(root, name);
        var module = go.AddComponent<T>();
        module.moduleData = new VehicleCustomizationModuleData { Id = id, Name = name };
        var box = Child(root, name + " selector");
        // Set after parenting, so it counts from the vehicle: with the vehicle at z 40, the paint
        // box at (3, 1, 0) stands at (3, 1, 40).
        box.Transform.LocalPosition = selectorAt;
        box.AddComponent<MeshRenderer>();
        box.AddComponent<BoxCollider>();
        selector = box.AddComponent<OficinaSelectorObject>();
        selector.targetModule = module;
        selector.unselectedMaterial = Unselected;
        selector.selectedMaterial = Selected;
        var point = Child(root, name + " icon");
        point.Transform.LocalPosition = selectorAt + new Vector3(0f, 1f, 0f);
        point.AddComponent<OficinaSelectorVehicleItem>().module = module;
        return module;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
