using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;

namespace Game.Tests.Garage.Legacy;

/// <summary>
/// A truck as a catalogue template carries the legacy system: its object data with an inventory item, a material
/// instancer with the cab's paint ("cab") and the box's skin ("bau") and a body-height controller below the vehicle
/// controller, and below the system a paint module "paint", a rear body-height module "rear_susp", a skin module
/// "skins" and a single-part module "bumper" of three bumpers (the first the default, the others priced).
/// Nothing starts until the world steps.
/// </summary>
internal sealed class LegacyTruck
{
    public static readonly Material CabTemplate = new("cab", Color.White);
    public static readonly Material BoxTemplate = new("bau", Color.Gray);

    public LegacyTruck(VehicleItemInventory? item = null, string name = "LegacyTruck")
    {
        Root = new GameObject(name);
        Root.SetActive(false);
        Root.AddComponent<VehicleController>();
        ObjectData = Root.AddComponent<VehicleObjectData>();
        Instancer = Root.AddComponent<MaterialInstancer>();
        Instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "cab", originalMaterial = CabTemplate });
        Instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "bau", originalMaterial = BoxTemplate });
        var cab = new GameObject("Cab");
        cab.Transform.SetParent(Root.Transform);
        cab.AddComponent<MeshRenderer>().Material = CabTemplate;
        Height = new GameObject("Body").AddComponent<BodyHeightController>();
        Height.Transform.SetParent(Root.Transform);
        Height.currentRearHeight = 0.4f;

        var legacy = new GameObject("Customization");
        legacy.Transform.SetParent(Root.Transform);
        System = legacy.AddComponent<VehicleCustomization>();
        Paint = Module<PaintCustomizationModule>(legacy, "paint");
        Paint.materialInstanceId = "cab";
        Rear = Module<BodyHeightCustomizationModule>(legacy, "rear_susp");
        Rear.heightType = BodyHeightCustomizationModule.HeightType.Rear;
        Skins = Module<SkinsCustomizationModule>(legacy, "skins");
        Skins.skins.Add(new VehicleSkinItem { materialInstanceId = "bau", materialTextureProperty = SkinsCustomizationModule.MaterialTextureProperty._BaseMap });
        Parts = Module<PartInstallationModule>(legacy, "bumper");
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Bumper" + i);
            part.Transform.SetParent(legacy.Transform);
            Parts.items.Add(new VehiclePartItem { partID = "bumper" + i, partObject = part, isDefaultPart = i == 0, Price = i * 2500 });
        }
        Root.SetActive(true);
        if (item is not null) ObjectData.LoadFromLocalData(item);
    }

    public GameObject Root { get; }
    public VehicleObjectData ObjectData { get; }
    public MaterialInstancer Instancer { get; }
    public BodyHeightController Height { get; }
    public VehicleCustomization System { get; }
    public PaintCustomizationModule Paint { get; }
    public BodyHeightCustomizationModule Rear { get; }
    public SkinsCustomizationModule Skins { get; }
    public PartInstallationModule Parts { get; }

    /// <summary>The truck's own copy of the cab's paint.</summary>
    public Material Cab => Instancer.GetInstantiatedMaterial("cab")!;

    public Material Box => Instancer.GetInstantiatedMaterial("bau")!;

    public static VehicleItemInventory Item(string saveKey, string? json = null) =>
        new() { saveKey = saveKey, scriptableObjectKey = "R4406x4", customizationJson = json };

    public static T Module<T>(GameObject parent, string? id, string name = "") where T : VehicleCustomizationModule, new()
    {
        var go = new GameObject(name.Length > 0 ? name : (id ?? "NoData") + "Module");
        go.Transform.SetParent(parent.Transform);
        var module = go.AddComponent<T>();
        if (id is not null) module.moduleData = new VehicleCustomizationModuleData { Id = id, Name = id };
        return module;
    }
}
