/*
 * Checks which reflection stage TimeOfDayBakeReflections picks for an hour, and when it puts that
 * stage's cube texture into RenderSettings.CustomReflection. The theories call StageIndexForHour
 * directly with stages that hold start hours alone. The other tests place the component under a
 * sky, change the sky's hour and step the scene by fixed times, so waits are counted in steps of
 * 1/60 second. The stage index moves on first, and the texture follows after the wait.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class TimeOfDayBakeReflectionsTests : IDisposable
{
    private static readonly Cubemap Day = new("Day");
    private static readonly Cubemap Night = new("Night");

    private readonly SkyScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A start hour belongs to its own stage, so 6 gives 0 and 18 gives 1. Hours outside the day
    /// wrap round: 30 reads as 6 and gives stage 0, -1 reads as 23 and gives stage 1. Hours before
    /// the first start belong to the last stage, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(6f, 0)]
    [InlineData(12f, 0)]
    [InlineData(17.99f, 0)]
    [InlineData(18f, 1)]
    [InlineData(0f, 1)]
    [InlineData(24f, 1)]
    [InlineData(30f, 0)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 0)]
    public void TheStageStartingAtSixOrEighteenCoversTheHour(float hour, int stage) =>
        Assert.Equal(stage, TimeOfDayBakeReflections.StageIndexForHour(Stages(6f, 18f), hour));

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(22f, 0)]
    public void ASingleStageCoversTheWholeDay(float hour, int stage) =>
        Assert.Equal(stage, TimeOfDayBakeReflections.StageIndexForHour(Stages(8f), hour));

    /// <summary>
    /// The stages need not be in ascending order: the one from 22 runs past midnight to 3, so 23
    /// and 1 both give index 0.
    /// </summary>
    [Theory]
    [InlineData(23f, 0)]
    [InlineData(1f, 0)]
    [InlineData(4f, 1)]
    public void AStageStartingAfterTheNextOneCoversMidnight(float hour, int stage) =>
        Assert.Equal(stage, TimeOfDayBakeReflections.StageIndexForHour(Stages(22f, 3f), hour));

    [Fact]
    public void NoStagesGiveTheFirst()
    {
        Assert.Equal(0, TimeOfDayBakeReflections.StageIndexForHour(null, 12f));
        Assert.Equal(0, TimeOfDayBakeReflections.StageIndexForHour([], 12f));
    }

    [Fact]
    public void TheReflectionSwitchesAtOnceAfterTheWaitOfTheNewStage()
    {
        var sky = scene.Sky(17.5f);
        var reflections = Under(sky, Stages((6f, Day), (18f, Night)));
        // A speed of 2 makes the wait 1 / 2 = 0.5 seconds, which is 30 steps of 1/60 second.
        reflections.blendSpeed = 2f;
        scene.Step();
        Assert.Equal(0, reflections.currentStageIndex);
        scene.Step(30, 1f / 60f);
        Assert.Same(Day, RenderSettings.CustomReflection);

        sky.sky!.Hour = 18.5f;
        scene.Step(20, 1f / 60f);
        Assert.Same(Day, RenderSettings.CustomReflection);
        // After 20 steps the factor is 20 / 60 * 2 = 0.67. It only measures the wait, as the old
        // texture is still in place.
        Assert.InRange(reflections.blendFactor, 0.6f, 0.7f);
        // Brings the total to 31 steps, one past the nominal 30, so rounding in the summed step
        // times cannot decide the result.
        scene.Step(11, 1f / 60f);

        Assert.Same(Night, RenderSettings.CustomReflection);
        Assert.Same(Night, reflections.currentCubemap);
        Assert.Equal(1, reflections.currentStageIndex);
    }

    [Fact]
    public void AStageChangeWithinTheWaitRestartsItForTheNewTarget()
    {
        var sky = scene.Sky(12f);
        var reflections = Under(sky, Stages((6f, Day), (12f, Night), (18f, Day)));
        scene.Step(40, 1f / 60f);
        Assert.Equal(1, reflections.currentStageIndex);

        sky.sky!.Hour = 18f;
        // 80 steps have now passed in all, more than the 65 that suffice below, so the reflection
        // can still be null only if the stage change restarted the wait.
        scene.Step(40, 1f / 60f);
        Assert.Null(RenderSettings.CustomReflection);
        scene.Step(25, 1f / 60f);

        Assert.Same(Day, RenderSettings.CustomReflection);
    }

    [Fact]
    public void AStageWithoutACubeTextureKeepsTheReflectionAsItIs()
    {
        var sky = scene.Sky(8f);
        var reflections = Under(sky, Stages((6f, Day), (18f, null)));
        scene.Step(70, 1f / 60f);
        Assert.Same(Day, RenderSettings.CustomReflection);

        sky.sky!.Hour = 20f;
        // Two seconds, well over the wait at the default speed: the index moves to 1 but the
        // missing texture leaves Day in place.
        scene.Step(120, 1f / 60f);

        Assert.Equal(1, reflections.currentStageIndex);
        Assert.Same(Day, RenderSettings.CustomReflection);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEnvironmentIsRecomputedAfterASwitchOnlyWhenAsked(bool updateGI)
    {
        var skybox = new Material("Menu sky", Color.White);
        RenderSettings.Skybox = skybox;
        var before = scene.Game.World.Rendering.Ambient;
        // Recolouring the material does not refresh the ambient by itself, so the ambient stays at
        // the earlier value unless the component asks for a recompute.
        skybox.Color = Color.Black;
        var reflections = Under(scene.Sky(8f), Stages((6f, Day)));
        reflections.updateGI = updateGI;

        scene.Step(70, 1f / 60f);

        Assert.Same(Day, RenderSettings.CustomReflection);
        Assert.Equal(updateGI ? Engine.Rendering.AmbientColors.Uniform(Color.Black) : before, scene.Game.World.Rendering.Ambient);
    }

    private static TimeOfDayBakeReflections Under(TimeOfDay sky, CubemapStage[] stages)
    {
        var go = new GameObject("Reflections");
        // The parent is set before the component is added, so the sky is above it from its first
        // callback on.
        go.Transform.SetParent(sky.Transform, false);
        var reflections = go.AddComponent<TimeOfDayBakeReflections>();
        reflections.stages = stages;
        return reflections;
    }

    private static CubemapStage[] Stages(params float[] starts) => starts.Select(s => new CubemapStage { startHour = s }).ToArray();

    private static CubemapStage[] Stages(params (float Start, Cubemap? Cubemap)[] stages) =>
        stages.Select(s => new CubemapStage { startHour = s.Start, cubemap = s.Cubemap }).ToArray();
}
