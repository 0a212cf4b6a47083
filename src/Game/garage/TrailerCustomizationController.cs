namespace Game.Garage;

/// <summary>
/// A trailer's customization controller. Unlike the truck's it has no glass, takes every skin module (child
/// slots included), and hands a body paint's metallic and smoothness to the module as they are, -1 included.
/// </summary>
public sealed class TrailerCustomizationController : CustomizationController
{
    public TrailerCustomizationData customGameData = new();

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
    }

    public override void ApplyModuleToData()
    {
        var data = customGameData;
        data.skins ??= new();
        data.parts ??= new();
        data.bodyPaintsData ??= new();
        WriteModules(data.skins, data.parts, data.bodyPaintsData, skipChildSkins: false);
    }

    // Every skin module is indexed, child slots included.
    private protected override void GatherModules() => GatherPaintSkinAndPartModules(static _ => true);
}
