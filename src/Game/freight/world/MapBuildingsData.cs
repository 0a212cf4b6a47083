namespace Game.Freight;

/// <summary>How a city's buildings are scattered: how many, how tall, in which style, from which seed.</summary>
public sealed class MapBuildingsData
{
    public int count = 100;
    public float minHeight = 6f;
    public float maxHeight = 40f;
    public int seed;

    /// <summary>"metropole" (towers, glass and concrete), "cidade" (mixed) or "litoral" (white and pastel).</summary>
    public string style = "cidade";
}
