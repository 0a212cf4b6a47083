namespace Game.Freight;

/// <summary>A side of a road, seen driving from its first node towards its last.</summary>
public enum MapRoadSide
{
    Right,
    Left,
}
