using Engine.App;
using Engine.Assets;
using ModelGen;

namespace Game.Tests.Models;

/// <summary>
/// What the model tool writes: every model within its triangle budget, coarser at each level, the customized
/// channels on every level of a cab, and the files in assets/ the same as the tool makes today.
/// </summary>
public sealed class ModelToolTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Models() => [.. ModelSet.All(AssetsFolder).Select(s => s.Path)];

    private static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    private static ModelRecipe RecipeOf(string path) => ModelSet.All(AssetsFolder).Single(s => s.Path == path);

    [Theory]
    [MemberData(nameof(Models))]
    public void EachModelKeepsItsBudgetAndGetsCoarserLevelByLevel(string path)
    {
        var recipe = RecipeOf(path);
        var levels = ModelSet.Levels(recipe);
        var counts = levels.Select(l => l.TriangleCount).ToList();
        Assert.InRange(counts[0], 1, recipe.MaxTopTriangles);
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] < counts[i - 1], $"{path}: level {i} has {counts[i]} triangles, level {i - 1} {counts[i - 1]}");
        // A far vehicle costs a few hundred triangles at most.
        if (counts.Count == 3) Assert.True(counts[2] <= 450, $"{path}: coarsest level has {counts[2]} triangles");
        Assert.All(levels.SelectMany(l => l.Baked()), c => Assert.True(c.Vertices.Count <= GltfModelLoader.MaxVerticesPerMesh));
        // Few draws: the painted channels and one mesh for every fixed colour.
        Assert.All(levels, l => Assert.InRange(l.Baked().Count(), 1, 6));
        Assert.InRange(GlbWriter.Write("m", levels).Length, 1, 160 * 1024);
    }

    [Theory]
    [InlineData("113HFRONTAL")]
    [InlineData("TITA5406x4")]
    [InlineData("URBANO816BAU")]
    public void EveryLevelOfACabKeepsTheChannelsTheCustomizationPaints(string key)
    {
        var levels = ModelSet.Levels(RecipeOf($"{ModelSet.TruckFolder}/{key}.glb"));
        foreach (var level in levels)
            Assert.Superset(new HashSet<string> { "paint", "glass", "grille", "chassis", "detail" }, level.Baked().Select(c => c.Name).ToHashSet());
        Assert.Equal(["cab-camera", "drl", "roof-markers"], levels[0].Points.Keys.Order());
    }

    [Fact]
    public void ACloseRigStaysWithinItsTriangleBudgetAndAFarOneCostsLittle()
    {
        // The 6x4 with the most wheels, on the three-axle box trailer: cab, frame, fifth wheel, 2 single and 4 dual wheels, 2 fenders, flaps; trailer body, 6 dual wheels, legs, guards, 3 fenders, flaps.
        int Count(string path, int level)
        {
            var levels = ModelSet.Levels(RecipeOf(path));
            return levels[Math.Min(level, levels.Count - 1)].TriangleCount;
        }
        // The original wheel: the steel rim on the road tyre.
        int Wheel(bool dual, int l) => Count(ModelSet.WheelPath("rim", "steel", dual), l) + Count(ModelSet.WheelPath("tyre", "road", dual), l);
        int Rig(int l) =>
            Count($"{ModelSet.TruckFolder}/TITA5406x4.glb", l) + Count($"{ModelSet.PartFolder}/frame.glb", l) + Count($"{ModelSet.PartFolder}/fifth-wheel.glb", l)
            + 2 * Wheel(dual: false, l) + 10 * Wheel(dual: true, l)
            + 5 * Count($"{ModelSet.PartFolder}/rear-fender.glb", l) + 2 * Count($"{ModelSet.PartFolder}/mud-flaps.glb", l)
            + Count($"{ModelSet.TrailerFolder}/box.glb", l) + Count($"{ModelSet.PartFolder}/landing-legs.glb", l) + Count($"{ModelSet.PartFolder}/side-guards.glb", l);
        Assert.InRange(Rig(0), 4000, 16_000);
        Assert.InRange(Rig(2), 1, 1500);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void TheShippedFileLoadsAsTheToolBuildsIt(string path)
    {
        var levels = ModelSet.Levels(RecipeOf(path));
        var shipped = ModelLibrary.Get(path);
        Assert.NotNull(shipped);
        Assert.Equal(levels.Count, shipped.Levels.Count);
        for (int l = 0; l < levels.Count; l++)
        {
            var built = levels[l].Baked().ToDictionary(c => c.Name, c => c.TriangleCount);
            var read = shipped.Levels[l].Parts.GroupBy(p => p.Name).ToDictionary(g => g.Key, g => g.Sum(p => p.Mesh.TriangleCount));
            Assert.Equal(built, read);
        }
        // The fixed colours come through per vertex, under a white material.
        if (shipped.Levels[0].Channel("detail").FirstOrDefault() is { } detail)
        {
            Assert.Equal(Engine.Rendering.Color.White, detail.Color);
            Assert.NotNull(detail.Mesh.Colors);
        }
        foreach (var (name, at) in levels[0].Points) Assert.True((shipped.Points[name] - at).Length() < 1e-4f, $"{path}: point {name}");
    }
}
