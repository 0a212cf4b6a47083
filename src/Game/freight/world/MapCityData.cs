using System.Text.Json.Serialization;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// A city: its catalogue entry (<see cref="LogisticsCity"/>, by asset name), its centre and level, and the radius
/// of its flat urban area, where its buildings stand.
/// </summary>
public sealed class MapCityData
{
    public string id = "";

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsCity>))]
    public LogisticsCity? asset;

    public float x;
    public float y;
    public float z;
    public float radius = 500f;
    public MapBuildingsData buildings = new();
}
