namespace Game.Garage;

/// <summary>
/// The server's check of a customization record a peer sends (an update or a spawn record): no array over
/// <see cref="MaxEntries"/> entries and every skin code acceptable, so one player cannot make every peer hold or
/// fetch what no vehicle of the game could carry. A refused record is never published.
/// </summary>
public static class CustomizationRecordCheck
{
    /// <summary>Most entries in one array of a record: far more modules than any vehicle carries.</summary>
    public const int MaxEntries = 64;

    /// <summary>Why a truck's record is refused, or null when it is acceptable. Its skin codes travel shortened.</summary>
    public static string? Problem(in TruckCustomizationNetData record) =>
        ArrayProblem(record.bodyPaints?.Length, "body paints") ?? ArrayProblem(record.parts?.Length, "parts")
        ?? ArrayProblem(record.skins?.Length, "skins") ?? SkinProblem(record.skins, SkinCodes.IsAcceptableWireEntry);

    /// <summary>Why a trailer's record is refused, or null when it is acceptable. Its skin codes travel as they are.</summary>
    public static string? Problem(in TrailerCustomizationNetData record) =>
        ArrayProblem(record.bodyPaints?.Length, "body paints") ?? ArrayProblem(record.parts?.Length, "parts")
        ?? ArrayProblem(record.skins?.Length, "skins") ?? SkinProblem(record.skins, SkinCodes.IsAcceptableEntry);

    private static string? ArrayProblem(int? count, string what) =>
        count > MaxEntries ? $"{count} {what}, over the {MaxEntries} a record may hold" : null;

    private static string? SkinProblem(NetSkinData[]? skins, Func<string?, bool> acceptable)
    {
        foreach (var skin in skins ?? [])
            if (!acceptable(skin.currentSkin)) return SkinCodes.Refusal(skin.currentSkin);
        return null;
    }
}
