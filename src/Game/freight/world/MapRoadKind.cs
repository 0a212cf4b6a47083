namespace Game.Freight;

/// <summary>The cross-section of a road: a divided highway with two lanes each way, a city avenue, a street.</summary>
public enum MapRoadKind
{
    Highway,
    Avenue,
    Street,
}
