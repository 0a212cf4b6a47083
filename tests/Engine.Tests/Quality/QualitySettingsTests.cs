/*
 * Checks that the static quality settings act on the current world's rendering state, start from
 * its defaults and keep bad input within range.
 */
using Engine.Loop;
using Engine.Rendering;

namespace Engine.Tests.Quality;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_world_starts_at_the_default_level_and_full_resolution()
    {
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, QualitySettings.Names);
        Assert.Equal(RenderRegistry.DefaultQualityLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(1f, QualitySettings.RenderScale);
    }

    /// <summary>
    /// Levels run from 0 to 3, so -1 is raised to 0 and 9 is lowered to 3 instead of being refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-1, 0)]
    [InlineData(9, 3)]
    public void A_level_out_of_range_takes_the_nearest(int asked, int kept)
    {
        QualitySettings.SetQualityLevel(asked);

        Assert.Equal(kept, QualitySettings.GetQualityLevel());
        Assert.Equal(kept, world.Rendering.QualityLevel);
    }

    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(5f, 2f)]
    [InlineData(0f, 0.1f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void The_render_scale_stays_within_its_range_and_ignores_what_is_not_a_number(float asked, float kept)
    {
        // Starting from 0.5, which is neither the default nor a limit, tells a value that was
        // ignored from one that was clamped: NaN and infinity leave 0.5, while 5 becomes 2 and 0
        // becomes 0.1.
        QualitySettings.RenderScale = 0.5f;

        QualitySettings.RenderScale = asked;

        Assert.Equal(kept, world.Rendering.RenderScale);
    }
}
