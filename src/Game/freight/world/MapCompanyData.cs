using System.Text.Json.Serialization;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// A company and its yard. The yard's front edge is centred on <see cref="gateNode"/> (a GPS node at the end of its
/// access road) and the yard extends <see cref="depth"/> metres along <see cref="heading"/> (compass degrees).
/// Zones and the spawn slot are given in yard coordinates: x to the right of the heading, z into the yard.
/// Cargos no listed zone accepts go to the fall-back zones.
/// </summary>
public sealed class MapCompanyData
{
    public string id = "";

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsEmpresa>))]
    public LogisticsEmpresa? empresa;

    public string city = "";
    public string gateNode = "";
    public float heading;
    public float width = 76f;
    public float depth = 90f;

    /// <summary>The company's colour ("#RRGGBB") on its roofs and signs.</summary>
    public string color = "#808080";

    /// <summary>The company zone: where a truck stops at the gate.</summary>
    public MapZoneBoxData? gate;

    public List<MapParkingZoneData> exportZones = new();
    public List<MapParkingZoneData> importZones = new();
    public MapParkingZoneData? fallbackExportZone;
    public MapParkingZoneData? fallbackImportZone;
    public MapSlotData? spawn;
}
