/*
 * Checks two rendering choices that save work: lowering the starting quality when the renderer's
 * name shows a software rasteriser, and casting shadows from the coarsest level of a detail group.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Quality;

/// <summary>The quality level a window starts at by who draws its pictures, and what a level-of-detail object casts.</summary>
public sealed class RendererQualityTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// For a software rasteriser the result is the smaller of the current level and 1: 3 becomes 1,
    /// but 0 stays 0 because the rule only lowers. Other names, and a null name, leave the level
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 2, 1)]
    [InlineData("softpipe", 3, 1)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 2, 2)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 3, 3)]
    [InlineData(null, 2, 2)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0, 0)]
    public void ASoftwareRasteriserStartsAtMediumAndAGraphicsCardKeepsItsLevel(string? renderer, int before, int after)
    {
        world.Rendering.QualityLevel = before;
        world.StartQualityForRenderer(renderer);
        Assert.Equal(after, world.Rendering.QualityLevel);
    }

    [Fact]
    public void AnObjectWithLevelsOfDetailIsKnownToTheShadowPassWhileEnabledAndCastsItsCoarsestLevel()
    {
        var rig = new GameObject("rig");
        var lod = rig.AddComponent<LodGroup>();
        var fine = new GameObject("fine").AddComponent<MeshRenderer>();
        var coarse = new GameObject("coarse").AddComponent<MeshRenderer>();
        lod.Levels.Add(new LodLevel(0.3f) { Renderers = { fine } });
        lod.Levels.Add(new LodLevel(0f) { Renderers = { coarse } });

        Assert.Contains(lod, world.Rendering.lodGroups);
        // No step is run before this, so the shadow level does not wait for a frame; index 1 is
        // the last of the two levels.
        Assert.Equal(1, lod.ShadowLevel);

        rig.SetActive(false);
        Assert.DoesNotContain(lod, world.Rendering.lodGroups);
    }
}
