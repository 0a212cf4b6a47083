namespace Game.Freight;

/// <summary>A road of the loaded map: its record, its cross-section and its centre line.</summary>
public sealed class MapRoad(MapRoadData data, RoadCurve curve)
{
    public MapRoadData Data { get; } = data;
    public RoadProfile Profile { get; } = RoadProfile.For(data.kind);
    public RoadCurve Curve { get; } = curve;
    public string Id => Data.id;
    public string Name => Data.name;
}
