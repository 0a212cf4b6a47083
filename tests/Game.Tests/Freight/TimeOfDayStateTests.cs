/*
 * Checks TimeOfDay.UpdateState, which switches the sky and its light off while the menu's
 * StaticAmbient is active and on again afterwards. The tests call it directly, so the result shows
 * without another step.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;
using Game.Menus;

namespace Game.Tests.Freight;

public sealed class TimeOfDayStateTests : IDisposable
{
    private readonly SkyScene scene = new();

    public void Dispose() => scene.Dispose();

    private static StaticAmbient MenuLighting()
    {
        var go = new GameObject("GameplayMenuController");
        // Kept off until the controller has its staticAmbient, so that it wakes with the reference
        // set.
        go.SetActive(false);
        var ambient = go.AddComponent<StaticAmbient>();
        go.AddComponent<GameplayMenuController>().staticAmbient = ambient;
        go.SetActive(true);
        return ambient;
    }

    [Fact]
    public void TheSkyAndItsLightFollowTheMenuLightingAndComeBackWithSkyboxAmbient()
    {
        var sky = scene.Sky(12f);
        var ambient = MenuLighting();
        scene.Step(2);
        var light = sky.components!.LightSource!;

        ambient.SetActive(true);
        sky.UpdateState();
        Assert.False(sky.sky!.Enabled);
        Assert.False(light.Enabled);

        // Flat is a marker: only a write by UpdateState on the way back can turn it into Skybox.
        RenderSettings.AmbientMode = AmbientMode.Flat;
        ambient.SetActive(false);
        sky.UpdateState();
        Assert.True(sky.sky.Enabled);
        Assert.True(light.Enabled);
        Assert.Equal(AmbientMode.Skybox, RenderSettings.AmbientMode);
    }

    [Fact]
    public void WithoutTheMenuControllerOrWhenAlreadyRightNothingChanges()
    {
        var sky = scene.Sky(12f);
        scene.Step(2);
        RenderSettings.AmbientMode = AmbientMode.Flat;

        sky.UpdateState();
        Assert.True(sky.sky!.Enabled);

        // The controller now exists but its lighting is off and the sky is already on, so the Flat
        // mode must survive the call.
        MenuLighting();
        scene.Step();
        sky.UpdateState();
        Assert.True(sky.sky.Enabled);
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
    }
}
