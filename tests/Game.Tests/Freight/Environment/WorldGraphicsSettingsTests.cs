/*
 * Checks how WorldGraphicsSettings turns the player's post-processing choice and exposure into one
 * active volume and the look the renderer ends up with. The constructor builds a fresh world with
 * a settings manager, four volumes and the component under test. A test then edits the shared
 * current settings and either steps the first frame, which applies them at start, or calls
 * UpdateSettings, which applies them again. Results are read from the volumes' active flags and
 * from the world's rendering state.
 */
using Engine.Objects;
using Engine.Rendering.PostProcessing;
using Game.Freight;
using Game.Menus;

namespace Game.Tests.Freight.Environment;

public sealed class WorldGraphicsSettingsTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly Volume[] volumes;
    private readonly WorldGraphicsSettings graphics;

    public WorldGraphicsSettingsTests()
    {
        // The settings manager has to exist first, because the Settings property reads its current
        // settings.
        new GameObject(nameof(SettingsManager)).AddComponent<SettingsManager>();
        // One volume per choice: no tone mapping, neutral, ACES; and one without a colour adjustment.
        volumes =
        [
            Volume(TonemappingMode.None),
            Volume(TonemappingMode.Neutral),
            Volume(TonemappingMode.ACES),
            Volume(null, colour: false),
        ];
        graphics = new GameObject(nameof(WorldGraphicsSettings)).AddComponent<WorldGraphicsSettings>();
        // The volumes are assigned before any frame is stepped, so the component already has them
        // when it starts.
        graphics.postProcessings = volumes;
    }

    public void Dispose() => game.Dispose();

    private static GameSettings Settings => SettingsManager.CurrentSettings!;

    /// <summary>
    /// A null mode leaves the profile without any tone mapping entry, which differs from an entry
    /// set to None: the first yields a null tone mapping in the final look, the second yields None.
    /// </summary>
    private static Volume Volume(TonemappingMode? mode, bool colour = true)
    {
        var profile = new VolumeProfile();
        if (colour) profile.Add<ColorAdjustments>();
        if (mode is { } m) profile.Add<Tonemapping>().Mode = m;
        var volume = new GameObject($"Volume {mode}").AddComponent<Volume>();
        volume.Profile = profile;
        return volume;
    }

    /// <summary>
    /// NaN stands for a profile without colour adjustments, so comparing it with an expected number
    /// fails instead of passing as zero.
    /// </summary>
    private static float PostExposure(Volume volume) => volume.Profile!.TryGet<ColorAdjustments>(out var c) ? c.PostExposure : float.NaN;

    [Fact]
    public void AtStartOnlyTheChosenVolumeIsOnAndEachGetsThePlayersExposureAcesThreeTenthsMore()
    {
        Settings.postProcessingType = 1;
        Settings.exposureValue = 0.35f;

        game.World.StepFrames(1);

        Assert.Equal([false, true, false, false], volumes.Select(v => v.GameObject.ActiveSelf));
        Assert.Equal(0.35f, PostExposure(volumes[0]), 5);
        Assert.Equal(0.35f, PostExposure(volumes[1]), 5);
        // The ACES volume gets 0.3 on top of the player's value, 0.35 + 0.3 = 0.65, even while it
        // is switched off.
        Assert.Equal(0.65f, PostExposure(volumes[2]), 5);
        Assert.Equal(TonemappingMode.Neutral, game.World.Rendering.PostProcessing.Tonemapping);
        Assert.Equal(0.35f, game.World.Rendering.PostProcessing.PostExposure, 5);
    }

    // Columns: the post-processing choice, the exposure, the tone mapping and post exposure the picture gets (null: the engine's own curve).
    [Theory]
    [InlineData(0, 0.5f, TonemappingMode.None, 0.5f)]
    [InlineData(2, 0.35f, TonemappingMode.ACES, 0.65f)]
    [InlineData(2, 1.5f, TonemappingMode.ACES, 1.8f)]
    [InlineData(3, 1f, null, 0f)]
    [InlineData(4, 1f, null, 0f)]
    [InlineData(40, 0.35f, null, 0f)]
    public void EverySettingsChangeSwitchesTheVolumesAndTheirExposureOverAgain(int choice, float exposure, TonemappingMode? tone, float post)
    {
        // Start runs on this frame with the initial settings, so what follows tests the change and
        // not the start.
        game.World.StepFrames(1);

        Settings.postProcessingType = choice;
        Settings.exposureValue = exposure;
        SettingsManager.Instance!.UpdateSettings();

        for (int i = 0; i < volumes.Length; i++) Assert.Equal(i == choice, volumes[i].GameObject.ActiveSelf);
        var look = game.World.Rendering.PostProcessing;
        Assert.Equal(tone, look.Tonemapping);
        Assert.Equal(post, look.PostExposure, 5);
    }

    [Fact]
    public void AChoiceBeyondTheVolumesSwitchesEveryOneOff()
    {
        Settings.postProcessingType = volumes.Length;

        game.World.StepFrames(1);

        Assert.All(volumes, v => Assert.False(v.GameObject.ActiveSelf));
        Assert.Equal(PostProcessLook.Default, game.World.Rendering.PostProcessing);
    }

    [Fact]
    public void MissingSettingsChangeNothingAndADestroyedComponentNoLongerListens()
    {
        game.World.StepFrames(1);
        var before = volumes.Select(v => v.GameObject.ActiveSelf).ToArray();

        graphics.OnSettingsManager(null);
        Assert.Equal(before, volumes.Select(v => v.GameObject.ActiveSelf));

        EngineObject.Destroy(graphics.GameObject);
        // A frame passes after Destroy so that the component is gone before the settings change is
        // announced.
        game.World.StepFrames(1);
        Settings.postProcessingType = 2;
        SettingsManager.Instance!.UpdateSettings();

        Assert.Equal(before, volumes.Select(v => v.GameObject.ActiveSelf));
    }
}
