/*
 * Checks how a group of meshes picks its level of detail from the share of the screen height it
 * fills, scaled by a bias that belongs to the quality level. The early tests call the static
 * calculations directly; the later ones build a vehicle, step the world and look at which
 * renderers ended up enabled. The selection happens during a step, so position and quality must be
 * set before it. The tests share one camera with a 60 degree view, and the distances in the data
 * rest on that angle.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Quality;

/// <summary>The level of detail an object shows by its size on screen and the quality level.</summary>
public sealed class LodGroupTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly Camera camera;

    public LodGroupTests()
    {
        // The tag marks this as the main camera; its position is left alone in the stepping tests,
        // so the vehicle's z serves as the distance.
        camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
    }

    public void Dispose() => world.Dispose();

    private static List<LodLevel> Levels(params float[] heights) => heights.Select(h => new LodLevel(h)).ToList();

    /// <summary>
    /// A level is reached when height times bias is at least its threshold. So 0.5 at bias 0.45
    /// counts as 0.225, misses 0.3 and gives level 1, while 0.2 at bias 1.6 counts as 0.32 and
    /// gives level 0. Reaching a threshold exactly is enough, as 0.3 shows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0)]
    [InlineData(0.3f, 1f, 0)]
    [InlineData(0.29f, 1f, 1)]
    [InlineData(0.08f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.0001f, 1f, 2)]
    [InlineData(0.5f, 0.45f, 1)]
    [InlineData(0.2f, 1.6f, 0)]
    [InlineData(0.06f, 1.6f, 1)]
    public void TheFinestLevelTheScreenHeightReachesIsChosenElseTheLast(float screenHeight, float bias, int expected) =>
        Assert.Equal(expected, LodGroup.Choose(Levels(0.3f, 0.08f, 0f), screenHeight, bias));

    /// <summary>
    /// With no levels there is no last one to fall back to, so -1 stands for no choice.
    /// </summary>
    [Fact]
    public void AGroupWithoutLevelsChoosesNone() => Assert.Equal(-1, LodGroup.Choose([], 1f, 1f));

    [Fact]
    public void LowerQualityLevelsSwitchToCoarserMeshesNearer()
    {
        var biases = Enumerable.Range(0, RenderRegistry.QualityLevelNames.Count).Select(LodGroup.QualityBias).ToList();
        Assert.Equal(1f, LodGroup.QualityBias(RenderRegistry.DefaultQualityLevel));
        // Biases must rise strictly with the quality level: a smaller bias shrinks the counted
        // height, so the coarser mesh takes over at a shorter distance.
        for (int i = 1; i < biases.Count; i++) Assert.True(biases[i] > biases[i - 1], $"level {i} bias {biases[i]} not above {biases[i - 1]}");
    }

    [Fact]
    public void TheScreenHeightFallsWithDistanceAsThePerspectiveDoes()
    {
        // At 60 degrees the view is 2 * d * tan 30 high: 11.55 m at 10 m, so a 7 m truck fills 0.606 of it.
        camera.Transform.Position = Vector3.Zero;
        Assert.Equal(0.606f, LodGroup.ScreenHeight(camera, new Vector3(0, 0, 10), 7f), 3);
        Assert.Equal(0.303f, LodGroup.ScreenHeight(camera, new Vector3(0, 0, 20), 7f), 3);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // An orthographic size of 5 is half the view height, so 7 m fills 7 / 10 = 0.7 at any
        // distance, here 200 m.
        Assert.Equal(0.7f, LodGroup.ScreenHeight(camera, new Vector3(0, 0, 200), 7f), 3);
    }

    /// <summary>An object with three levels of one renderer each, and one renderer standing in the two coarser levels.</summary>
    private (LodGroup group, MeshRenderer[] own, MeshRenderer shared) Vehicle(Vector3 at)
    {
        var root = new GameObject("vehicle");
        root.Transform.Position = at;
        var group = root.AddComponent<LodGroup>();
        group.Size = 7f;
        group.Levels.AddRange(Levels(0.3f, 0.08f, 0f));
        var own = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject($"lod{i}");
            part.Transform.SetParent(root.Transform, false);
            own[i] = part.AddComponent<MeshRenderer>();
            group.Levels[i].Renderers.Add(own[i]);
        }
        // This renderer is listed in levels 1 and 2, so a switch between them must not hide it
        // while hiding the rest of the level being left.
        var coarse = new GameObject("coarse").AddComponent<MeshRenderer>();
        coarse.Transform.SetParent(root.Transform, false);
        group.Levels[1].Renderers.Add(coarse);
        group.Levels[2].Renderers.Add(coarse);
        return (group, own, coarse);
    }

    /// <summary>
    /// Gives the indices of the enabled renderers in ascending order, so comparing with a single
    /// index also proves the other levels are hidden.
    /// </summary>
    private static int[] Shown(MeshRenderer[] own) => own.Select((r, i) => (r, i)).Where(p => p.r.Enabled).Select(p => p.i).ToArray();

    /// <summary>
    /// The 7 m vehicle fills about 6.06 / distance of the view. At 25 m that is 0.24, level 1 at
    /// quality 2, but the larger bias of quality 3 lifts it past 0.3 to level 0. At 15 m it is
    /// 0.40, yet quality 0 lowers it below 0.3.
    /// </summary>
    [Theory]
    [InlineData(10f, 2, 0)]
    [InlineData(40f, 2, 1)]
    [InlineData(25f, 2, 1)]
    [InlineData(25f, 3, 0)]
    [InlineData(100f, 2, 2)]
    [InlineData(100f, 3, 1)]
    [InlineData(15f, 0, 1)]
    public void EachFrameShowsOnlyTheLevelForTheCameraDistanceAndQuality(float distance, int quality, int expected)
    {
        QualitySettings.SetQualityLevel(quality);
        var (group, own, _) = Vehicle(new Vector3(0, 0, distance));
        world.Step();
        Assert.Equal(expected, group.CurrentLevel);
        Assert.Equal([expected], Shown(own));
    }

    [Fact]
    public void ARendererInTwoLevelsStaysShownAcrossThemAndHidesAtTheFinest()
    {
        var (group, own, shared) = Vehicle(new Vector3(0, 0, 40f));
        world.Step();
        Assert.Equal(1, group.CurrentLevel);
        Assert.True(shared.Enabled);
        // At 150 m the height is about 0.04, below 0.08, so level 2 applies; at 5 m it is above 1
        // and level 0 applies.
        group.Transform.Position = new Vector3(0, 0, 150f);
        world.Step();
        Assert.Equal((2, true), (group.CurrentLevel, shared.Enabled));
        group.Transform.Position = new Vector3(0, 0, 5f);
        world.Step();
        Assert.Equal((0, false), (group.CurrentLevel, shared.Enabled));
        Assert.Equal([0], Shown(own));
        // Disabling the renderer also has to take it out of the list of renderers the world holds.
        Assert.DoesNotContain(shared, world.Rendering.Renderers);
    }

    [Fact]
    public void WithoutACameraTheFinestLevelIsShownAndKept()
    {
        camera.GameObject.SetActive(false);
        // At 500 m a camera would give the last level, so level 0 here can only come from the rule
        // for a missing camera.
        var (group, own, _) = Vehicle(new Vector3(0, 0, 500f));
        world.StepFrames(3);
        Assert.Equal(0, group.CurrentLevel);
        Assert.Equal([0], Shown(own));
    }
}
