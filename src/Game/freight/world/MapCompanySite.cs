using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A company's place in the map scene: its catalogue entries and the objects of its yard, the company zone at the
/// gate, the parking zones by cargo with their fall-backs, its spawn point and its safe area. The object stands at
/// the gate facing into the yard; the company behaviour attaches here.
/// </summary>
public sealed class MapCompanySite : Component
{
    public MapCompanyData? data;
    public LogisticsEmpresa? empresa;
    public LogisticsCity? city;
    public MapZoneVolume? gateZone;
    public List<MapParkingSpot> exportZones = new();
    public List<MapParkingSpot> importZones = new();
    public MapParkingSpot? fallbackExportZone;
    public MapParkingSpot? fallbackImportZone;
    public MapSpawnSite? spawnPoint;
    public MapZoneVolume? safeArea;
}
