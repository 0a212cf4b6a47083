using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// A trailer's customization controller. Unlike the truck's it has no glass, takes every skin module (child
/// slots included), and hands a body paint's metallic and smoothness to the module as they are, -1 included.
/// </summary>
public sealed class TrailerCustomizationController : CustomizationController
{
    public TrailerCustomizationData customGameData = new();
    public WheelModule? wheelModule;
    public WheelPaintModule? wheelPaintModule;

    /// <summary>Keeps the record (the very object; a missing one is an empty record) and, when asked, shows it at once.</summary>
    public void Load(TrailerCustomizationData? newData, bool applyToModules)
    {
        customGameData = newData ?? new TrailerCustomizationData();
        if (applyToModules) ApplyDataToModules();
    }

    /// <summary>Shows a record received from the server; from then on the controller holds its own record.</summary>
    public void LoadFromCompressedData(TrailerCustomizationNetData netData)
    {
        customGameData = TrailerCustomizationDataCompressor.DecompressData(netData);
        ApplyDataToModules();
    }

    /// <summary>The modules' current values in network form.</summary>
    public TrailerCustomizationNetData CompressedData()
    {
        ApplyModuleToData();
        return TrailerCustomizationDataCompressor.CompressData(customGameData);
    }

    public override void ApplyDataToModules()
    {
        var data = customGameData;
        foreach (var paint in data.bodyPaintsData ?? [])
        {
            if (Find<BodyPaintModule>(paint.moduleId, logMissing: false) is not { } module) continue;
            module.paintColor = paint.color;
            module.metallic = paint.metallic;
            module.smoothness = paint.smoothness;
            module.paintType = paint.paintType;
            module.UpdateVisual();
        }
        ApplySkinsAndParts(data.skins, data.parts);
        ApplySuspension(data.suspensionData);
        ApplyWheel(wheelModule, data.wheelData);
        ApplyWheelPaint(wheelPaintModule, data.wheelPaintData);
    }

    public override void ApplyModuleToData()
    {
        var data = customGameData;
        data.skins ??= new();
        data.parts ??= new();
        data.bodyPaintsData ??= new();
        WriteModules(data.skins, data.parts, data.bodyPaintsData, skipChildSkins: false);
        data.suspensionData = WriteSuspension(data.suspensionData);
        if (wheelModule is not null) data.wheelData = WriteWheel(wheelModule, data.wheelData);
        if (wheelPaintModule is not null) data.wheelPaintData = WriteWheelPaint(wheelPaintModule, data.wheelPaintData);
    }

    /// <summary>Set-up action: the trailer's base modules, each on its own object below the controller, with the wheels on its axles.</summary>
    public void CreateBaseModules()
    {
        CreateModule<BodyPaintModule>("Body Paint");
        CreateModule<SkinModule>("Skin");
        CreateModule<SuspensionModule>("Suspensions");
        var wheels = CreateModule<WheelModule>("Wheels");
        var paint = CreateModule<WheelPaintModule>("Wheels Paint");
        wheels.wheelsDefinition = Core.GameResources.Instance?.trucks.rearWheelsDefinitions;
        wheels.SetupRearWheels();
        wheels.wheelPaintModule = paint;
        paint.SetWheelModuleReference(wheels);
    }

    /// <summary>A new object named <paramref name="name"/> below the controller, at its origin, carrying a new <typeparamref name="T"/>.</summary>
    public T CreateModule<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return go.AddComponent<T>();
    }

    // Every skin module is indexed, child slots included; the wheel modules are added before they are initialised.
    private protected override void GatherModules()
    {
        FindSuspension();
        wheelModule = GetComponentInChildren<WheelModule>();
        wheelPaintModule = GetComponentInChildren<WheelPaintModule>();
        GatherPaintSkinAndPartModules(static _ => true);
        suspensionModule?.Init(this);
        AddModule(suspensionModule);
        AddModule(wheelModule);
        AddModule(wheelPaintModule);
        wheelModule?.Init(this);
        wheelPaintModule?.Init(this);
    }
}
