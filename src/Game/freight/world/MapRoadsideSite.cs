using System.Numerics;
using Engine.Maths;

namespace Game.Freight;

/// <summary>
/// A paved strip beside a road (a fuel station's forecourt, a lay-by), as wide as <see cref="Depth"/> along its
/// <see cref="Length"/> and tapering to nothing over <see cref="Taper"/> at both ends. Site coordinates: "along"
/// in the direction of the traffic it serves, "offset" from the road's centre line outwards; the strip follows the
/// road's curve and grade and starts at the road's paved edge.
/// </summary>
public sealed class MapRoadsideSite
{
    public MapRoadsideSite(string id, string name, MapRoad road, float centre, MapRoadSide side, float length, float depth, float taper, bool isFuelStation)
    {
        Id = id;
        Name = name;
        Road = road;
        Centre = centre;
        Side = side;
        Length = length;
        Depth = depth;
        Taper = taper;
        IsFuelStation = isFuelStation;
    }

    public string Id { get; }
    public string Name { get; }
    public MapRoad Road { get; }

    /// <summary>Distance along the road of the middle of the site.</summary>
    public float Centre { get; }

    public MapRoadSide Side { get; }
    public float Length { get; }
    public float Depth { get; }
    public float Taper { get; }
    public bool IsFuelStation { get; }

    /// <summary>Offset of the strip's inner edge: the road's paved edge.</summary>
    public float InnerEdge => Road.Profile.HalfWidth;

    /// <summary>+1 when the served traffic drives along the road's direction, -1 when against it.</summary>
    public float TravelSign => Side == MapRoadSide.Right ? 1f : -1f;

    /// <summary>Road distances of the strip's two ends, tapers included, lower first.</summary>
    public (float from, float to) Span => (Centre - Length / 2f - Taper, Centre + Length / 2f + Taper);

    public float RoadDistance(float along) => Centre + along * TravelSign;

    /// <summary>The strip's width beyond the road's edge at a road distance: full in the middle, 0 outside.</summary>
    public float DepthAt(float roadDistance)
    {
        float d = MathF.Abs(roadDistance - Centre) - Length / 2f;
        if (d <= 0f) return Depth;
        if (d >= Taper) return 0f;
        float t = d / Taper;
        return Depth * (1f - t * t * (3f - 2f * t));
    }

    /// <summary>The world point of site coordinates, at the strip's level.</summary>
    public Vector3 ToWorld(float along, float offset, float y = 0f)
    {
        float s = RoadDistance(along);
        var p = Road.Curve.PositionAt(s);
        return p + Road.Curve.RightAt(s) * (offset * TravelSign) + Vector3.UnitY * y;
    }

    /// <summary>Compass heading of the served traffic at a point of the site.</summary>
    public float HeadingAt(float along) =>
        Road.Curve.HeadingAt(RoadDistance(along)) + (Side == MapRoadSide.Right ? 0f : 180f);

    public Quaternion RotationAt(float along, float localHeading = 0f) => QuaternionEx.Euler(0f, HeadingAt(along) + localHeading, 0f);
}
