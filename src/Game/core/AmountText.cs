using System.Globalization;

namespace Game.Core;

/// <summary>
/// Whole amounts as the player reads them everywhere (money, points, prices): Brazilian grouping, "100.000",
/// whatever the machine's own culture, so a price and the balance beside it never disagree.
/// </summary>
public static class AmountText
{
    private static readonly NumberFormatInfo Grouping = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = "," };

    public static string Of(long value) => value.ToString("N0", Grouping);
}
