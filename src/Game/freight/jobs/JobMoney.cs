namespace Game.Freight;

/// <summary>
/// The one rounding of the job system's money and points: single-precision values to the nearest integer, ties
/// to the even one (2.5 gives 2, 3.5 gives 4). Doubles would round some lent-trailer pays differently.
/// </summary>
public static class JobMoney
{
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
