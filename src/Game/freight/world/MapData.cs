namespace Game.Freight;

/// <summary>
/// The gameplay map as the designers write it in <c>assets/maps/map.json</c>: terrain, cities, the road nodes and
/// the roads through them (which make the GPS graph), companies with their yards and zones, fuel stations, rest
/// areas and the world-map graph. World metres, y up, +x east and +z north; a job's distance counts 15 map metres
/// per world metre. Read it through <see cref="MapLoader"/>, which checks it and resolves its references.
/// </summary>
public sealed class MapData
{
    public string name = "";
    public MapEnvironmentData environment = new();
    public MapTerrainData? terrain;
    public List<MapCityData> cities = new();
    public List<MapNodeData> nodes = new();
    public List<MapRoadData> roads = new();
    public List<MapCompanyData> companies = new();
    public List<MapFuelStationData> fuelStations = new();
    public List<MapRestAreaData> restAreas = new();
    public List<MapWorkshopData> workshops = new();

    /// <summary>The id of the company, fuel station or rest area whose spawn point is the scene's default.</summary>
    public string defaultSpawnPoint = "";

    public MapWorldMapData worldMap = new();
}
