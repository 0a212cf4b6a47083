namespace Game.Garage;

/// <summary>The conversion steps the truck and trailer converters share.</summary>
internal static class LegacyCustomizationConversion
{
    public const string FrontHeightId = "front_susp";
    public const string RearHeightId = "rear_susp";

    private static readonly string[] PaintModuleIds = ["paint", "paintgrade"];

    /// <summary>The first saved colour of each "paint" and "paintgrade" module; later colours and other modules are dropped.</summary>
    public static void Paints(VehicleCustomizationSaveData old, List<BodyPaintData> into)
    {
        foreach (var paint in old.paints ?? [])
        {
            if (paint is null || !PaintModuleIds.Contains(paint.moduleId)) continue;
            if (paint.savedPaints is not { Count: > 0 } || paint.savedPaints[0] is not { } first) continue;
            into.Add(new BodyPaintData { moduleId = paint.moduleId, paintType = 0, color = first.savedColor, metallic = -1f, smoothness = -1f });
        }
    }

    /// <summary>The front and rear heights; a later entry of the same id wins.</summary>
    public static void Heights(VehicleCustomizationSaveData old, SuspensionData into)
    {
        foreach (var entry in old.bodyHeightModuleSaveDatas ?? [])
        {
            if (entry?.moduleId == FrontHeightId) into.frontHeight = entry.height;
            else if (entry?.moduleId == RearHeightId) into.rearHeight = entry.height;
        }
    }
}
