namespace Game.Garage;

/// <summary>Browsing index arithmetic of the selectors.</summary>
public static class SelectorIndex
{
    /// <summary>
    /// <paramref name="index"/> reduced into [0, <paramref name="count"/>) as a floating-point repeat does
    /// (t - floor(t / n) n): -1 becomes n - 1 and n becomes 0. An empty list gives 0.
    /// </summary>
    public static int Wrap(int index, int count)
    {
        if (count <= 0) return 0;
        return index - (int)Math.Floor(index / (double)count) * count;
    }
}
