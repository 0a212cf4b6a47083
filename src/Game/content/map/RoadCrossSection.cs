using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// How a road kind is painted across its width: coloured strips from the left edge to the right (lane areas, solid
/// lines, shoulders, median, sidewalks, the sloping verges at both edges) and the dashed lines drawn over it.
/// </summary>
public sealed class RoadCrossSection
{
    private static readonly RoadCrossSection highway = Mirrored(
        [(0f, 1.5f, MapPalette.Median), (1.5f, 2.1f, MapPalette.Shoulder), (2.1f, 2.25f, MapPalette.LineYellow),
         (2.25f, 9.45f, MapPalette.Asphalt), (9.45f, 9.6f, MapPalette.LineWhite), (9.6f, 12.1f, MapPalette.Shoulder)],
        RoadProfile.For(MapRoadKind.Highway), [(5.85f, MapPalette.LineWhite)], dash: 4f, gap: 12f, paved: 12.1f, surface: MapPalette.Asphalt);

    private static readonly RoadCrossSection avenue = Mirrored(
        [(0f, 0.1f, MapPalette.Asphalt), (0.1f, 0.25f, MapPalette.LineYellow), (0.25f, 6.85f, MapPalette.Asphalt),
         (6.85f, 7f, MapPalette.LineWhite), (7f, 7.3f, MapPalette.Kerb), (7.3f, 9.8f, MapPalette.Sidewalk)],
        RoadProfile.For(MapRoadKind.Avenue), [(3.55f, MapPalette.LineWhite)], dash: 3f, gap: 6f, paved: 7f, surface: MapPalette.Asphalt);

    private static readonly RoadCrossSection street = Mirrored(
        [(0f, 3.3f, MapPalette.AsphaltWorn), (3.3f, 3.6f, MapPalette.Kerb), (3.6f, 5.6f, MapPalette.Sidewalk)],
        RoadProfile.For(MapRoadKind.Street), [(0f, MapPalette.LineYellow)], dash: 2f, gap: 4f, paved: 3.3f, surface: MapPalette.AsphaltWorn);

    /// <summary>How far the verge's outer edge drops below the road surface.</summary>
    public const float VergeDrop = 0.45f;

    public const float DashWidth = 0.15f;

    /// <summary>How high kerbs and sidewalks stand above the lanes where they are drawn (the collider keeps them level).</summary>
    public const float KerbHeight = 0.12f;

    /// <summary>Whether the road has kerbs and sidewalks.</summary>
    public bool HasKerbs => Strips.Any(s => s.IsRaised);

    private RoadCrossSection(List<Strip> strips, List<(float offset, Color color)> dashes, float dash, float gap, float paved, Color surface)
    {
        PavedHalfWidth = paved;
        Surface = surface;
        Strips = strips;
        Dashes = dashes;
        DashLength = dash;
        DashGap = gap;
    }

    /// <summary>Strips from left to right; the first and last are verges.</summary>
    public IReadOnlyList<Strip> Strips { get; }

    /// <summary>The same surface in three strips (verge, pavement, verge): all a collider needs, as the road is flat across.</summary>
    public IReadOnlyList<Strip> SolidStrips =>
    [
        Strips[0],
        new(Strips[0].To, Strips[^1].From, MapPalette.Asphalt, false),
        Strips[^1],
    ];

    /// <summary>Metres from the centre line to the edge of what vehicles drive on (kerbs, sidewalks and verges lie beyond).</summary>
    public float PavedHalfWidth { get; }

    /// <summary>The colour of the lanes' asphalt, which junctions are paved in too.</summary>
    public Color Surface { get; }

    public IReadOnlyList<(float offset, Color color)> Dashes { get; }
    public float DashLength { get; }
    public float DashGap { get; }

    public static RoadCrossSection For(MapRoadKind kind) => kind switch
    {
        MapRoadKind.Highway => highway,
        MapRoadKind.Avenue => avenue,
        _ => street,
    };

    /// <summary>Builds the full width from the right half's strips; a strip starting at 0 joins its mirror.</summary>
    private static RoadCrossSection Mirrored((float from, float to, Color color)[] right, RoadProfile profile,
        (float offset, Color color)[] rightDashes, float dash, float gap, float paved, Color surface)
    {
        var strips = new List<Strip> { new(-profile.HalfWidth - profile.VergeWidth, -profile.HalfWidth, MapPalette.Verge, true) };
        for (int i = right.Length - 1; i >= 0; i--)
        {
            var (from, to, color) = right[i];
            if (from == 0f) strips.Add(new(-to, to, color, false));
            else strips.Add(new(-to, -from, color, false));
        }
        foreach (var (from, to, color) in right.Where(s => s.from != 0f)) strips.Add(new(from, to, color, false));
        strips.Add(new(profile.HalfWidth, profile.HalfWidth + profile.VergeWidth, MapPalette.Verge, true));
        var dashes = rightDashes.SelectMany(d => d.offset == 0f ? [d] : new[] { (-d.offset, d.color), d }).ToList();
        return new RoadCrossSection(strips, dashes, dash, gap, paved, surface);
    }

    /// <summary>One strip across the road: from and to are metres right of the centre line.</summary>
    public readonly record struct Strip(float From, float To, Color Color, bool IsVerge)
    {
        public bool IsKerb => Color == MapPalette.Kerb;

        /// <summary>Kerbs and sidewalks stand above the lanes.</summary>
        public bool IsRaised => IsKerb || Color == MapPalette.Sidewalk;
    }
}
