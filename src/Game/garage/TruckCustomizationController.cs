namespace Game.Garage;

/// <summary>
/// A truck's customization controller. It holds the record it shows by reference: loaded from an inventory item
/// with <see cref="Load"/>, writing the modules back changes that item; loaded from the network form it holds a
/// record of its own. Front and rear wheel modules are told apart by where they stand along the truck.
/// </summary>
public sealed class TruckCustomizationController : CustomizationController
{
    public SimplePaintModule? glassPaint;
    public WheelModule? frontWheelModule;
    public WheelModule? rearWheelModule;
    public WheelPaintModule? frontWheelPaintModule;
    public WheelPaintModule? rearWheelPaintModule;

    public TruckCustomizationData customGameData = new();

    /// <summary>Keeps the record (the very object; a missing one is an empty record) and, when asked, shows it at once.</summary>
    public void Load(TruckCustomizationData? newData, bool applyToModules)
    {
        customGameData = newData ?? new TruckCustomizationData();
        if (applyToModules) ApplyDataToModules();
    }

    /// <summary>Shows a record received from the server; from then on the controller holds its own record.</summary>
    public void LoadFromCompressedData(TruckCustomizationNetData netData)
    {
        customGameData = TruckCustomizationDataCompressor.DecompressData(netData);
        ApplyDataToModules();
    }

    /// <summary>The modules' current values in network form.</summary>
    public TruckCustomizationNetData CompressedData()
    {
        ApplyModuleToData();
        return TruckCustomizationDataCompressor.CompressData(customGameData);
    }

    /// <summary>Shows what a remote peer would show of this truck.</summary>
    public void TestCompressData()
    {
        ApplyModuleToData();
        var packed = TruckCustomizationDataCompressor.CompressData(customGameData);
        TruckCustomizationDataCompressor.DecompressData(packed);
        LoadFromCompressedData(packed);
    }

    public override void ApplyDataToModules()
    {
        var data = customGameData;
        foreach (var paint in data.bodyPaintsData ?? [])
        {
            if (Find<BodyPaintModule>(paint.moduleId, logMissing: false) is not { } module) continue;
            module.paintColor = paint.color;
            if (paint.metallic >= 0f) module.metallic = paint.metallic;
            if (paint.smoothness >= 0f) module.smoothness = paint.smoothness;
            module.paintType = paint.paintType;
            module.UpdateVisual();
        }
        ApplySkinsAndParts(data.skins, data.parts);
        if (glassPaint is not null)
        {
            glassPaint.paintColor = (data.glassPaintData ?? new SimplePaintData()).color;
            glassPaint.UpdateVisual();
        }
        ApplySuspension(data.suspensionData);
        ApplyWheel(frontWheelModule, data.frontWheelData);
        ApplyWheel(rearWheelModule, data.rearWheelData);
        ApplyWheelPaint(frontWheelPaintModule, data.frontWheelPaintData);
        ApplyWheelPaint(rearWheelPaintModule, data.rearWheelPaintData);
    }

    public override void ApplyModuleToData()
    {
        var data = customGameData;
        data.skins ??= new();
        data.parts ??= new();
        data.bodyPaintsData ??= new();
        WriteModules(data.skins, data.parts, data.bodyPaintsData, skipChildSkins: true);
        if (glassPaint is not null)
        {
            data.glassPaintData ??= new SimplePaintData();
            data.glassPaintData.color = glassPaint.paintColor;
        }
        data.suspensionData = WriteSuspension(data.suspensionData);
        if (frontWheelModule is not null) data.frontWheelData = WriteWheel(frontWheelModule, data.frontWheelData);
        if (rearWheelModule is not null) data.rearWheelData = WriteWheel(rearWheelModule, data.rearWheelData);
        if (frontWheelPaintModule is not null) data.frontWheelPaintData = WriteWheelPaint(frontWheelPaintModule, data.frontWheelPaintData);
        if (rearWheelPaintModule is not null) data.rearWheelPaintData = WriteWheelPaint(rearWheelPaintModule, data.rearWheelPaintData);
    }

    private protected override void GatherModules()
    {
        FindSuspension();
        // Wheel modules before the others: they spawn their default wheels as they are initialised.
        foreach (var module in GetComponentsInChildren<WheelModule>())
        {
            if (IsAhead(module)) frontWheelModule = module;
            else rearWheelModule = module;
            module.Init(this);
        }
        foreach (var module in GetComponentsInChildren<WheelPaintModule>())
        {
            if (IsAhead(module)) frontWheelPaintModule = module;
            else rearWheelPaintModule = module;
            module.Init(this);
        }
        // A child skin listed after its parent was linked by the parent's Init and stays out.
        GatherPaintSkinAndPartModules(module => module.parentSkinModule is null && module.ModuleId is { } id && !moduleDictionary.ContainsKey(id));
        if (glassPaint is not null)
        {
            glassPaint.Init(this);
            AddModule(glassPaint);
        }
        suspensionModule?.Init(this);
        AddModule(suspensionModule);
        AddModule(frontWheelModule);
        AddModule(rearWheelModule);
        AddModule(frontWheelPaintModule);
        AddModule(rearWheelPaintModule);
    }

    /// <summary>Whether a module stands ahead of the vehicle's origin along its forward axis.</summary>
    private bool IsAhead(ModuleBase module)
    {
        var vehicle = Transform.Parent ?? Transform;
        return vehicle.InverseTransformPoint(module.Transform.Position).Z > 0f;
    }
}
