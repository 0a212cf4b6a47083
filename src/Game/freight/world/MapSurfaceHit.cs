namespace Game.Freight;

/// <summary>The drivable ground at a point: its height, what it is and (for paved ground) whose it is.</summary>
public readonly record struct MapSurfaceHit(float Height, MapSurfaceKind Kind, string Name);
