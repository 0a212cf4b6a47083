using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A fuel station of the map scene: its record, the pump-lane zones where switching the engine off starts
/// refuelling, its "GasStation" spawn point and its safe area.
/// </summary>
public sealed class MapFuelStationSite : Component
{
    public MapFuelStationData? data;
    public List<MapZoneVolume> pumpZones = new();
    public MapSpawnSite? spawnPoint;
    public MapZoneVolume? safeArea;
}
