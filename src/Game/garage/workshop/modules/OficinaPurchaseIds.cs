using System.Globalization;

namespace Game.Customization.UI;

/// <summary>
/// The ids under which workshop purchases stand in a record's <c>purchasedItems</c>: the module id and the option's
/// index in decimal. Saved records hold them, so their form never changes.
/// </summary>
public static class OficinaPurchaseIds
{
    /// <summary>An option of a part module: "{moduleId}_{index}".</summary>
    public static string Part(string? moduleId, int index) => Format("{0}_{1}", moduleId, index);

    /// <summary>A rim: "{moduleId}_wheel_{index}".</summary>
    public static string Wheel(string? moduleId, int index) => Format("{0}_wheel_{1}", moduleId, index);

    /// <summary>A tyre: "{moduleId}_tire_{index}".</summary>
    public static string Tire(string? moduleId, int index) => Format("{0}_tire_{1}", moduleId, index);

    /// <summary>A nut cover by its cover number (1 for the first cover of the list): "{moduleId}_capa_{number}".</summary>
    public static string Capa(string? moduleId, int number) => Format("{0}_capa_{1}", moduleId, number);

    private static string Format(string pattern, string? moduleId, int index) =>
        string.Format(CultureInfo.InvariantCulture, pattern, moduleId ?? "", index);
}
