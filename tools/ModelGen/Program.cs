using ModelGen;

// Writes every truck and trailer model into the assets folder (the repository's, found from here, or the one given).
string assets = args.Length > 0 ? args[0] : FindAssets(Directory.GetCurrentDirectory());
foreach (var recipe in ModelSet.All(assets))
{
    var levels = ModelSet.Levels(recipe);
    var bytes = GlbWriter.Write(Path.GetFileNameWithoutExtension(recipe.Path), levels);
    var path = Path.Combine(assets, recipe.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{recipe.Path,-36} {bytes.Length / 1024.0,7:F1} KB  triangles {string.Join(" / ", levels.Select(l => l.TriangleCount))}");
}

static string FindAssets(string from)
{
    for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return Path.Combine(dir.FullName, "assets");
    throw new DirectoryNotFoundException("run from inside the repository, or give the assets folder");
}
