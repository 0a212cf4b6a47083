using Engine.Objects;

namespace Game.Freight;

/// <summary>A lay-by of the map scene: its record, its spawn point and its safe area.</summary>
public sealed class MapRestAreaSite : Component
{
    public MapRestAreaData? data;
    public MapSpawnSite? spawnPoint;
    public MapZoneVolume? safeArea;
}
