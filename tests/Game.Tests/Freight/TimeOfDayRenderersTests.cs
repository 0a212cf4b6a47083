/*
 * Checks that TimeOfDayRenderers switches the mesh renderers below it by day or night of the bound
 * sky. Renderers are collected when the component is created, so children must exist, with their
 * enabled state set, before it is added. Their state then follows the sky's hour in later scene
 * steps.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class TimeOfDayRenderersTests : IDisposable
{
    private readonly SkyScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void NightRenderersStayOffUntilASkyIsBoundAndThenFollowTheNight()
    {
        var (_, lamps) = Lamps(RenderAt.Night);
        // The sky exists but is not registered as TimeOfDay.Instance, so the group has nothing to
        // follow yet although the hour is at night.
        var sky = scene.Sky(23f, bind: false);
        scene.Step(3);
        Assert.All(lamps, r => Assert.False(r.Enabled));

        TimeOfDay.Instance = sky;
        scene.Step(2);
        Assert.All(lamps, r => Assert.True(r.Enabled));

        sky.sky!.Hour = 7f;
        scene.Step();
        Assert.All(lamps, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void DayRenderersFollowTheDay()
    {
        var sky = scene.Sky(12f);
        var (group, renderers) = Lamps(RenderAt.Day);
        scene.Step(2);
        // The group's own flag changes together with its renderers.
        Assert.True(group.rendering);
        Assert.All(renderers, r => Assert.True(r.Enabled));

        sky.sky!.Hour = 19f;
        scene.Step();

        Assert.False(group.rendering);
        Assert.All(renderers, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void OnlyRenderersOnWhenTheGroupIsCreatedAreSwitched()
    {
        scene.Sky(23f);
        var root = new GameObject("Street");
        var off = Child(root, "Broken lamp");
        // Must come before the group is added: a renderer that is off at that moment is left out
        // of the group and stays off at night.
        off.Enabled = false;
        var lamp = Child(root, "Lamp");
        var group = root.AddComponent<TimeOfDayRenderers>();

        scene.Step(2);

        Assert.Equal(new[] { lamp }, group.meshRenderers);
        Assert.True(lamp.Enabled);
        Assert.False(off.Enabled);
    }

    private static (TimeOfDayRenderers Group, MeshRenderer[] Renderers) Lamps(RenderAt renderAt)
    {
        var root = new GameObject("Street");
        var renderers = new[] { Child(root, "Lamp A"), Child(root, "Lamp B") };
        var group = root.AddComponent<TimeOfDayRenderers>();
        // Setting this after creation is in time, because the group compares it with the hour only
        // during steps.
        group.renderAt = renderAt;
        return (group, renderers);
    }

    private static MeshRenderer Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<MeshRenderer>();
    }
}
