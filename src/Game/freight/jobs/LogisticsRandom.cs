namespace Game.Freight;

/// <summary>
/// The random source of offer generation: a value in [0, 1) and integer ranges with an exclusive upper bound.
/// Tests seed it to make offers repeatable.
/// </summary>
public static class LogisticsRandom
{
    private static Random random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => random = new Random(seed);

    public static float Value => random.NextSingle();

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A fresh unseeded sequence; for tests that start a fresh world.</summary>
    internal static void Reset() => random = new Random();
}
