namespace Game.Freight;

/// <summary>What the drivable ground is made of at a point.</summary>
public enum MapSurfaceKind
{
    /// <summary>Outside the map: no ground at all.</summary>
    None,
    Terrain,
    Road,
    Junction,
    Yard,
    Roadside,
}
