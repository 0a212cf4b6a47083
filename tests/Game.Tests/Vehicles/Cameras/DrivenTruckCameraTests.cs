/*
 * Drives the whole offline game with a selected 4x2 and checks which of the truck's cameras the
 * main camera shows. The constructor boots a world, and xUnit builds a new instance for every
 * test, so no state passes between them. Both tests begin with SpawnAndBind, which returns once
 * the player controller has been initialised for the truck, and then advance the world in 1/60 s
 * frames. Camera changes go through simulated key presses or the player controller, so the path
 * from input to camera is covered too.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Kits.CameraRig;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>The cameras of the truck the local player is bound to in offline play, seen through the map's main camera.</summary>
public sealed class DrivenTruckCameraTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public DrivenTruckCameraTests()
    {
        game.Boot();
        game.World.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>Offline play with a 4x2 selected: the driving controller spawns it and binds the player to it.</summary>
    private VehicleController SpawnAndBind()
    {
        // The truck is chosen by the save key it gets on being added, and the selected record is
        // read back because the wait below compares the spawned truck's inventory data with it.
        var added = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.FourByTwo));
        VehicleInventoryManager.SetPlayerSelectedVehicle(added.saveKey);
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        game.StepUntil(() => GameplayTruckManager.local?.playerVehicle is { } t && t.inventoryData == selected
            && VehiclePlayerController.Instance is { IsInitialized: true }, "the selected truck spawned and bound");
        var truck = GameplayTruckManager.local!.playerVehicle!.vehicleController!;
        SceneManager.MoveGameObjectToScene(TestTrucks.FlatGround(), truck.GameObject.Scene);
        // Starting just above the ground and at rest keeps motion from the spawn out of the camera
        // distances.
        truck.Rigidbody!.Position = new Vector3(40, 0.1f, 40);
        truck.Rigidbody.Rotation = Quaternion.Identity;
        truck.Rigidbody.Velocity = Vector3.Zero;
        return truck;
    }

    private void Press(KeyCode key)
    {
        // One frame down and one frame up, so a second call with the same key counts as a new
        // press.
        game.World.Input.SetKey(key, true);
        game.World.Step(Frame);
        game.World.Input.SetKey(key, false);
        game.World.Step(Frame);
    }

    [Fact]
    public void TheBoundTruckIsFollowedByItsOrbitCameraAndTheCameraKeyGoesToTheCab()
    {
        var truck = SpawnAndBind();
        game.World.StepSeconds(0.5f, Frame);
        var main = Camera.Main!;
        var brain = main.GetComponent<CameraBrain>()!;

        Assert.Same(truck.GetComponentInChildren<FreeLookCamera>(), brain.ActiveCamera);
        float distance = Vector3.Distance(main.Transform.Position, truck.Transform.Position);
        Assert.InRange(distance, 10f, 16f);

        Press(KeyboardSceneInputProvider.ChangeCameraKey);
        Assert.Same(truck.GetComponentInChildren<VirtualCamera>(), brain.ActiveCamera);
        Assert.True(truck.CameraInsideVehicle);
        Assert.InRange(Vector3.Distance(main.Transform.Position, truck.Transform.Position), 3f, 4.5f);

        Press(KeyboardSceneInputProvider.ChangeCameraKey);
        Assert.Same(truck.GetComponentInChildren<FreeLookCamera>(), brain.ActiveCamera);
    }

    [Fact]
    public void SteppingOutSwitchesTheTrucksCamerasOff()
    {
        var truck = SpawnAndBind();
        game.World.Step(Frame);

        VehiclePlayerController.Instance!.UninitializeWithoutDisableVehicle(disableCameras: true);
        game.World.Step(Frame);

        // Looking for live cameras anywhere under the truck covers the orbit and the cab camera
        // alike, whichever was showing.
        Assert.DoesNotContain(VirtualCameraBase.Live, c => c.Transform.IsChildOf(truck.Transform));
    }
}
