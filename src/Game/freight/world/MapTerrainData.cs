namespace Game.Freight;

/// <summary>
/// The ground between the roads: a height field over the rectangle [minX, maxX] x [minZ, maxZ], cut into square
/// chunks. Heights blend the relief points, add gentle noise and fall to <see cref="seaFloor"/> on the sea side of
/// the coast line (the sea lies to the right walking along it). Noise and hills fade out towards sea level, so
/// coastal plains stay dry. Chunks near roads, cities and yards use
/// <see cref="cellSize"/>, the others <see cref="coarseCellSize"/>.
/// </summary>
public sealed class MapTerrainData
{
    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public float chunkSize = 1000f;
    public float cellSize = 50f;
    public float coarseCellSize = 200f;
    public float seaLevel = -22.5f;
    public float seaFloor = -40f;

    /// <summary>Metres out to sea over which the ground falls from the shore to the sea floor.</summary>
    public float coastWidth = 500f;

    /// <summary>Metres over which a relief point's height spreads; larger is smoother.</summary>
    public float reliefSmoothing = 600f;

    /// <summary>Small undulations: metres up or down, and their size in metres.</summary>
    public float noiseAmplitude = 3.5f;
    public float noiseScale = 420f;

    /// <summary>Rolling hills: metres up or down, and their size in metres.</summary>
    public float hillAmplitude;
    public float hillScale = 1600f;

    public int seed;
    public List<MapPointData> coast = new();
    public List<MapReliefPointData> relief = new();
}
