using Engine.Objects;

namespace Game.Freight;

/// <summary>A city of the map scene: its catalogue entry and its record. The object stands at the city centre.</summary>
public sealed class MapCitySite : Component
{
    public LogisticsCity? city;
    public MapCityData? data;
}
