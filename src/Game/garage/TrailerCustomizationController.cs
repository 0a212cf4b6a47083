namespace Game.Garage;

/// <summary>
/// A trailer's customization controller. Unlike the truck's it has no glass, takes every skin module (child
/// slots included), and hands a body paint's metallic and smoothness to the module as they are, -1 included.
/// </summary>
public sealed class TrailerCustomizationController : CustomizationController
{
    public TrailerCustomizationData customGameData = new();
    public BodyPaintModule[] bodyPaintModules = [];
    public SkinModule[] skinModules = [];
    public PartModule[] partModules = [];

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
        foreach (var skin in data.skins ?? [])
        {
            if (Find<SkinModule>(skin.moduleId, logMissing: true) is not { } module) continue;
            module.currentSkin = skin.currentSkin;
            module.UpdateVisual();
        }
        foreach (var part in data.parts ?? [])
        {
            if (Find<PartModule>(part.moduleId, logMissing: true) is not { } module) continue;
            module.currentPart = part.installed;
            module.UpdateVisual();
        }
    }

    public override void ApplyModuleToData()
    {
        var data = customGameData;
        data.skins ??= new();
        data.parts ??= new();
        data.bodyPaintsData ??= new();
        foreach (var module in skinModules)
        {
            var id = module.ModuleId;
            FindOrAdd(data.skins, s => s.moduleId == id, () => new SkinData { moduleId = id }).currentSkin = module.currentSkin;
        }
        foreach (var module in partModules)
        {
            var id = module.ModuleId;
            FindOrAdd(data.parts, p => p.moduleId == id, () => new PartData { moduleId = id }).installed = module.currentPart;
        }
        foreach (var module in bodyPaintModules)
        {
            var id = module.ModuleId;
            var paint = FindOrAdd(data.bodyPaintsData, p => p.moduleId == id, () => new BodyPaintData { moduleId = id });
            paint.paintType = module.paintType;
            paint.color = module.paintColor;
            paint.metallic = module.metallic;
            paint.smoothness = module.smoothness;
        }
    }

    private protected override void GatherModules()
    {
        bodyPaintModules = GetComponentsInChildren<BodyPaintModule>();
        skinModules = GetComponentsInChildren<SkinModule>();
        partModules = GetComponentsInChildren<PartModule>();
        foreach (var module in bodyPaintModules)
        {
            module.Init(this);
            AddModule(module);
        }
        foreach (var module in skinModules)
        {
            module.Init(this);
            AddModule(module);
        }
        foreach (var module in partModules)
        {
            module.Init(this);
            AddModule(module);
        }
    }
}
