namespace Game.Freight;

/// <summary>
/// The cross-section of a road kind as the ground and the traffic see it: how wide the paved surface is, where the
/// lanes run and how fast. Lane offsets are metres to the right of the road's direction (its first node towards its
/// last); positive lanes drive that way, negative ones the other way, so traffic keeps to the right.
/// </summary>
public sealed class RoadProfile
{
    private static readonly RoadProfile highway = new(12.1f, 1.5f, [4.05f, 7.65f], 100f);
    private static readonly RoadProfile avenue = new(9.8f, 1.0f, [1.9f, 5.2f], 60f);
    private static readonly RoadProfile street = new(5.6f, 0.8f, [1.65f], 40f);

    private RoadProfile(float halfWidth, float vergeWidth, float[] forwardLanes, float speedLimitKmh)
    {
        HalfWidth = halfWidth;
        VergeWidth = vergeWidth;
        ForwardLanes = forwardLanes;
        SpeedLimitKmh = speedLimitKmh;
    }

    /// <summary>Metres from the centre line to the outer edge of the paved surface.</summary>
    public float HalfWidth { get; }

    /// <summary>The sloping gravel strip outside the paved surface, down to the ground.</summary>
    public float VergeWidth { get; }

    /// <summary>Centres of the lanes driving along the road, metres right of its centre line.</summary>
    public IReadOnlyList<float> ForwardLanes { get; }

    public float SpeedLimitKmh { get; }

    /// <summary>Radius of the paved disc where roads meet, wide enough to cover the corners of crossing roads.</summary>
    public float JunctionRadius => HalfWidth * 1.45f;

    public static RoadProfile For(MapRoadKind kind) => kind switch
    {
        MapRoadKind.Highway => highway,
        MapRoadKind.Avenue => avenue,
        _ => street,
    };
}
