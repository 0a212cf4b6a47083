/*
 * Lists the model files to generate and how to build each one, without building any itself. All
 * reads the truck catalogue and returns recipes whose Build delegates wait until Levels calls them
 * with 0, 1 and so on, 0 being the finest. Program takes each recipe through Levels, passes the
 * result to GlbWriter.Write and saves the bytes at the recipe's path, which is relative to the
 * assets folder.
 */
using System.Text.Json;

namespace ModelGen;

/// <summary>One model file to write: its path under assets/ and how each level of detail is built.</summary>
internal sealed record ModelRecipe(string Path, int LevelCount, Func<int, LevelBuild> Build, int MaxTopTriangles);

/// <summary>Every model the game loads, by the path it loads it from.</summary>
internal static class ModelSet
{
    public const string TruckFolder = "models/trucks";
    public const string TrailerFolder = "models/trailers";
    public const string PartFolder = "models/parts";
    public const string WheelFolder = "models/wheels";

    /// <summary>The models for the truck catalogue's keys (assets/catalogues/VehicleDataListSO.json) and every fixed part.</summary>
    public static IReadOnlyList<ModelRecipe> All(string assetsFolder)
    {
        var list = new List<ModelRecipe>();
        foreach (var key in TruckKeys(Path.Combine(assetsFolder, "catalogues", "VehicleDataListSO.json")))
        {
            // A key without a design of its own still gets its own file, built from
            // Trucks.Default. The variable lives inside the loop, so each delayed delegate keeps
            // its own design.
            var design = Trucks.Designs.GetValueOrDefault(key, Trucks.Default);
            list.Add(new($"{TruckFolder}/{key}.glb", 3, d => Trucks.Build(design, d), 3200));
        }
        // File names are the enum names in lower case: Reefer gives reefer.glb, and renaming a
        // value renames its file. A new kind is listed here by itself, but Trailers.Build falls
        // back to the flatbed for it until it has a case there.
        foreach (var kind in Enum.GetValues<TrailerKind>())
            list.Add(new($"{TrailerFolder}/{kind.ToString().ToLowerInvariant()}.glb", 3, d => Trailers.Build(kind, d), 3000));
        foreach (bool dual in new[] { false, true })
        {
            foreach (var style in Enum.GetValues<RimStyle>())
                list.Add(new(WheelPath("rim", style.ToString(), dual), 3, d => Wheels.Rim(d, dual, style), 450));
            foreach (var style in Enum.GetValues<TyreStyle>())
                list.Add(new(WheelPath("tyre", style.ToString(), dual), 3, d => Wheels.Tyre(d, dual, style), 900));
        }
        foreach (var style in Enum.GetValues<CoverStyle>())
            list.Add(new($"{WheelFolder}/cover-{style.ToString().ToLowerInvariant()}.glb", 2, d => Wheels.Cover(d, style), 120));
        list.Add(new($"{PartFolder}/frame.glb", 2, Parts.Frame, 200));
        list.Add(new($"{PartFolder}/fifth-wheel.glb", 2, Parts.FifthWheel, 300));
        list.Add(new($"{PartFolder}/rear-fender.glb", 2, Parts.RearFender, 200));
        list.Add(new($"{PartFolder}/mud-flaps.glb", 2, Parts.MudFlaps, 100));
        list.Add(new($"{PartFolder}/side-guards.glb", 2, Parts.SideGuards, 100));
        list.Add(new($"{PartFolder}/landing-legs.glb", 2, Parts.LandingLegs, 300));
        list.Add(new($"{PartFolder}/cargo-box.glb", 3, Parts.CargoBox, 900));
        list.Add(new($"{PartFolder}/cargo-grain.glb", 3, Parts.CargoGrain, 900));
        return list;
    }

    /// <summary>The file of a rim or tyre style, single or dual.</summary>
    public static string WheelPath(string part, string style, bool dual) => $"{WheelFolder}/{part}-{style.ToLowerInvariant()}-{(dual ? "dual" : "single")}.glb";

    /// <summary>The levels of one model, finest first.</summary>
    public static List<LevelBuild> Levels(ModelRecipe recipe) => Enumerable.Range(0, recipe.LevelCount).Select(recipe.Build).ToList();

    /// <summary>
    /// Yields keys in catalogue order and skips entries whose key is missing, null or empty. A
    /// repeated key is yielded again, so its file is written twice; a catalogue without "vehicles"
    /// throws.
    /// </summary>
    private static IEnumerable<string> TruckKeys(string catalogue)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(catalogue));
        foreach (var v in doc.RootElement.GetProperty("vehicles").EnumerateArray())
            if (v.TryGetProperty("vehicleSOKey", out var key) && key.GetString() is { Length: > 0 } k) yield return k;
    }
}
