using System.Text.Json;
using Engine.App;
using Engine.Assets;

namespace Game.Freight;

/// <summary>
/// Reads a map file from the assets folder, checks that it is whole (every reference resolves, every size makes
/// sense) and works out its geometry. A missing, malformed or inconsistent file gives readable errors, never an
/// exception. Needs a running world: city and company references are loaded as shared data assets.
/// </summary>
public static class MapLoader
{
    /// <summary>The shipped map, relative to the assets folder.</summary>
    public const string DefaultMap = "maps/map.json";

    public static MapLoadResult Load(string relativePath = DefaultMap)
    {
        var path = Path.Combine(Application.AssetsPath, relativePath);
        if (!File.Exists(path)) return Fail($"{relativePath}: the map file is missing (looked for '{path}')");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"{relativePath}: the map file cannot be read: {e.Message}");
        }
        return Parse(text, relativePath);
    }

    /// <param name="source">the name to start every error message with.</param>
    public static MapLoadResult Parse(string json, string source)
    {
        MapData? data;
        try
        {
            data = JsonSerializer.Deserialize<MapData>(json, ResourceRegistry.JsonOptions);
        }
        catch (JsonException e)
        {
            return Fail($"{source}: not a readable map: {e.Message}");
        }
        if (data is null) return Fail($"{source}: the file holds no map (it is 'null')");
        var errors = MapDataValidator.Validate(data);
        if (errors.Count > 0) return MapLoadResult.Failure(errors.Select(e => $"{source}: {e}").ToList());
        return MapLoadResult.Success(new MapModel(data, source));
    }

    private static MapLoadResult Fail(string error) => MapLoadResult.Failure([error]);
}
