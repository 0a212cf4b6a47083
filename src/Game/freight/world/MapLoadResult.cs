namespace Game.Freight;

/// <summary>The outcome of reading a map: the checked map, or the reasons it could not be used (never both).</summary>
public sealed class MapLoadResult
{
    private MapLoadResult(MapModel? map, IReadOnlyList<string> errors)
    {
        Map = map;
        Errors = errors;
    }

    public MapModel? Map { get; }

    /// <summary>One readable line per problem, each starting with the map's file name.</summary>
    public IReadOnlyList<string> Errors { get; }

    public static MapLoadResult Success(MapModel map) => new(map, Array.Empty<string>());

    public static MapLoadResult Failure(IReadOnlyList<string> errors) => new(null, errors);
}
