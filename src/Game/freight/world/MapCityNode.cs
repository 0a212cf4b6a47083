using Engine.Objects;

namespace Game.Freight;

/// <summary>Marks a world-map node as a city's: the world map looks its destinations up by this city.</summary>
public sealed class MapCityNode : Component
{
    public LogisticsCity? city;
}
