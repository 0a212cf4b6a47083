/*
 * Starts the game in its truck preview mode through launch options and checks which camera the
 * preview shows. Preview boots the world, lets half a second pass and finds the camera brain and
 * the truck by object name. Each test then reads the active camera, after a key press or with the
 * cab option given at launch.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.Objects;
using Game.Devtools;
using Game.Vehicles;
using Kits.CameraRig;

namespace Game.Tests.Vehicles.Cameras;

public sealed class TruckPreviewCameraTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it. The flag and the truck's key come
    /// first in the launch arguments, and the extra options follow them.
    /// </summary>
    private static (GameTestWorld game, CameraBrain brain, GameObject truck) Preview(params string[] extra)
    {
        var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, TestTrucks.FourByTwo, .. extra] });
        game.Boot();
        game.World.StepSeconds(0.5f);
        var brain = GameObject.Find("Preview Camera")!.GetComponent<CameraBrain>()!;
        return (game, brain, GameObject.Find("Truck_" + TestTrucks.FourByTwo)!);
    }

    [Fact]
    public void ThePreviewShowsTheTruckThroughItsOrbitCameraAndTheCameraKeyGoesToTheCab()
    {
        var (game, brain, truck) = Preview();
        using var _ = game;
        Assert.IsType<FreeLookCamera>(brain.ActiveCamera);
        Assert.InRange(Vector3.Distance(brain.Transform.Position, truck.Transform.Position), 10f, 16f);

        // The key is held for two frames and then released, which must count as a single camera
        // change.
        game.World.Input.SetKey(KeyboardSceneInputProvider.ChangeCameraKey, true);
        game.World.StepFrames(2);
        game.World.Input.SetKey(KeyboardSceneInputProvider.ChangeCameraKey, false);
        game.World.Step();

        Assert.IsType<VirtualCamera>(brain.ActiveCamera);
    }

    [Fact]
    public void WithTheCabOptionThePreviewStartsInTheCab()
    {
        var (game, brain, truck) = Preview(TruckPreview.CabFlag);
        using var _ = game;

        Assert.IsType<VirtualCamera>(brain.ActiveCamera);
        Assert.InRange(Vector3.Distance(brain.Transform.Position, truck.Transform.Position), 3f, 4.5f);
    }
}
