/*
 * Tests that GameplayMenuController switches its camera scene and StaticAmbient together, and
 * which controller holds the static Instance. The Controller helper builds a wired controller
 * inside the GameTestWorld that the test class owns and disposes.
 */
using Engine.Objects;
using Game.Freight;
using Game.Menus;

namespace Game.Tests.Menus;

public sealed class GameplayMenuControllerTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    private static GameplayMenuController Controller(out GameObject cameraScene, out StaticAmbient ambient)
    {
        var go = new GameObject("GameplayMenuController");
        // The object stays inactive until both references are assigned, so whatever runs on
        // activation already finds the camera scene and the ambient in place.
        go.SetActive(false);
        cameraScene = new GameObject("MenuCameraScene");
        cameraScene.SetActive(false);
        ambient = go.AddComponent<StaticAmbient>();
        var controller = go.AddComponent<GameplayMenuController>();
        controller.cameraScene = cameraScene;
        controller.staticAmbient = ambient;
        go.SetActive(true);
        return controller;
    }

    [Fact]
    public void The_menu_set_up_switches_the_menu_camera_and_the_fixed_lighting_together_and_exit_switches_it_off()
    {
        var controller = Controller(out var cameraScene, out var ambient);
        game.World.Step();
        Assert.Same(controller, GameplayMenuController.Instance);

        controller.SetCameraAndAmbientActive(true);
        Assert.True(cameraScene.ActiveSelf);
        Assert.True(ambient.IsActive);

        controller.Exit();
        Assert.False(cameraScene.ActiveSelf);
        Assert.False(ambient.IsActive);
        Assert.False(controller.IsMenuSetupActive);
    }

    [Fact]
    public void A_later_controller_takes_the_place_only_once_the_first_is_destroyed()
    {
        var first = Controller(out _, out _);
        var second = Controller(out _, out _);
        Assert.Same(first, GameplayMenuController.Instance);

        EngineObject.DestroyImmediate(first.GameObject);
        // Destroying the holder does not hand the place over: Instance still refers to the
        // destroyed first controller, and the waiting second one is not promoted. Only the next
        // controller to be activated, the third, takes it.
        Assert.Same(first, GameplayMenuController.Instance);
        var third = Controller(out _, out _);

        Assert.Same(third, GameplayMenuController.Instance);
        Assert.NotSame(second, third);
    }
}
