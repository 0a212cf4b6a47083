/*
 * Checks how post-processing overrides held by volumes in a scene combine into the one look that
 * the world's rendering reports. The tests place volumes through a shared helper and then read
 * that look with no frame stepped in between, so it has to follow volumes as they are added or
 * switched off. For each kind of override the winner is picked separately, by priority and then by
 * how recently the volume was enabled. The last tests cover the profile container and the exposure
 * arithmetic without any volume.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering.PostProcessing;

namespace Engine.Tests.PostProcessing;

public sealed class VolumeTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A null argument adds no override of that kind at all, which differs from adding one with a
    /// default value: lower volumes can then still supply it.
    /// </summary>
    private static Volume Volume(float priority, float? exposure, TonemappingMode? mode)
    {
        var profile = new VolumeProfile();
        if (exposure is { } e) profile.Add<ColorAdjustments>().PostExposure = e;
        if (mode is { } m) profile.Add<Tonemapping>().Mode = m;
        var volume = new GameObject("Volume").AddComponent<Volume>();
        volume.Profile = profile;
        volume.Priority = priority;
        return volume;
    }

    [Fact]
    public void WithoutLiveVolumesThePictureKeepsTheEnginesOwnCurveAndNoPostExposure()
    {
        // One volume is off through its object and the other through its component; either must be
        // enough to drop it.
        var off = Volume(0f, 1f, TonemappingMode.ACES);
        off.GameObject.SetActive(false);
        var disabled = Volume(0f, 2f, TonemappingMode.Neutral);
        disabled.Enabled = false;

        Assert.Equal(PostProcessLook.Default, world.Rendering.PostProcessing);
        Assert.Equal(1f, world.Rendering.PostProcessing.ExposureFactor);
    }

    [Fact]
    public void EachKindOfOverrideComesFromTheHighestPriorityVolumeThatHoldsItActive()
    {
        Volume(0f, 0.5f, TonemappingMode.Neutral);
        var high = Volume(5f, 1f, null);
        // This override sits in the stronger volume but is inactive, so tone mapping falls through
        // to the priority 0 volume while exposure still comes from priority 5.
        var inactiveTone = high.Profile!.Add<Tonemapping>();
        inactiveTone.Mode = TonemappingMode.None;
        inactiveTone.Active = false;

        var look = world.Rendering.PostProcessing;

        Assert.Equal(1f, look.PostExposure);
        // The factor is two to the power of the stops: 1 stop gives 2, 0 gives 1 and -1 gives 0.5.
        Assert.Equal(2f, look.ExposureFactor, 5);
        Assert.Equal(TonemappingMode.Neutral, look.Tonemapping);
    }

    [Fact]
    public void OnAPriorityTieTheVolumeEnabledLastWinsAndSwitchingItOffHandsBack()
    {
        Volume(1f, -1f, TonemappingMode.Neutral);
        var later = Volume(1f, 0.25f, TonemappingMode.ACES);

        Assert.Equal(new PostProcessLook(0.25f, TonemappingMode.ACES), world.Rendering.PostProcessing);

        later.GameObject.SetActive(false);

        Assert.Equal(new PostProcessLook(-1f, TonemappingMode.Neutral), world.Rendering.PostProcessing);
        Assert.Equal(0.5f, world.Rendering.PostProcessing.ExposureFactor, 5);
    }

    [Fact]
    public void AProfileHoldsOneOverrideOfEachKind()
    {
        var profile = new VolumeProfile();
        var first = profile.Add<ColorAdjustments>();

        // Adding a kind twice returns the instance already held, so settings made on it are kept.
        Assert.Same(first, profile.Add<ColorAdjustments>());
        Assert.Single(profile.Components);
        Assert.True(profile.Remove<ColorAdjustments>());
        Assert.False(profile.Has<ColorAdjustments>());
        Assert.False(profile.Remove<ColorAdjustments>());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void APostExposureThatIsNotANumberLeavesTheLightAsItIs(float stops)
    {
        Assert.Equal(1f, new PostProcessLook(stops, null).ExposureFactor);
    }
}
