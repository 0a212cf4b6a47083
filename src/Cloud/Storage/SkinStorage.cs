using System.Text.RegularExpressions;

namespace Cloud.Storage;

/// <summary>
/// The skin storage: GET "/storage/skins/{file}" answers a file of the data folder's "storage/skins" directory
/// (404 for any other name), with the image type of its extension. The folder gets the project's sample skins
/// when the service starts and they are missing.
/// </summary>
public static partial class SkinStorage
{
    public const string Prefix = "/storage/skins";

    public static void Map(WebApplication app, CloudOptions options)
    {
        var folder = Path.Combine(options.DataDir, "storage", "skins");
        Directory.CreateDirectory(folder);
        SampleSkins.WriteMissing(folder);
        app.MapGroup(Prefix).MapGet("/{file}", (string file) => Answer(folder, file));
    }

    private static IResult Answer(string folder, string file)
    {
        // Only plain file names: nothing reaches outside the folder.
        if (!FileName().IsMatch(file) || file.Contains("..")) return Results.NotFound();
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) return Results.NotFound();
        return Results.File(path, ContentType(file));
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,160}$")]
    private static partial Regex FileName();
}
