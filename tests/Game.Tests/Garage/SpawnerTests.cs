/*
 * Checks the static spawners that build trucks and trailers from a model key, an inventory item or
 * the player's selection, and the step that turns a spawned one into a local display copy. Each
 * test gets a new world and inventory; items are added and selected through the inventory managers
 * first, because the spawners read the selection from there. World steps then let the spawned
 * objects start and settle before their components are examined.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;
using Game.Core;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Net.Objects;

namespace Game.Tests.Garage;

/// <summary>The truck and trailer spawners and the local display copies they make.</summary>
public sealed class SpawnerTests : IDisposable
{
    private readonly CustomizationWorld world = new();
    private readonly InventoryState inventory = new();

    public void Dispose()
    {
        // Disposed in the reverse order of creation, the inventory before the world.
        inventory.Dispose();
        world.Dispose();
    }

    private static readonly Vector3 At = new(3f, 0.1f, -2f);

    [Fact]
    public void NothingIsSpawnedForAnUnknownModelAMissingItemAnEmptyKeyAnIndexOutsideTheListOrNoSelection()
    {
        Assert.Null(VehicleSpawner.SpawnVehicleFromScriptable("NO_SUCH_TRUCK", At, Quaternion.Identity));
        Assert.Null(VehicleSpawner.SpawnVehicleFromScriptable(null, At, Quaternion.Identity));
        Assert.Null(VehicleSpawner.SpawnVehicleFromData(null, At, Quaternion.Identity));
        Assert.Null(VehicleSpawner.SpawnVehicleFromData(InventoryState.Truck("k", model: ""), At, Quaternion.Identity));
        Assert.Null(VehicleSpawner.SpawnVehicleFromData(InventoryState.Truck("k", model: "NO_SUCH_TRUCK"), At, Quaternion.Identity));
        Assert.Null(VehicleSpawner.SpawnPlayerSelectedVehicle(At, Quaternion.Identity, true));
        Assert.Null(ReboqueSpawner.SpawnReboqueFromScriptable("NO_SUCH_TRAILER", At, Quaternion.Identity));
        Assert.Null(ReboqueSpawner.SpawnReboqueFromData(null, At, Quaternion.Identity));
        Assert.Null(ReboqueSpawner.SpawnReboqueFromData(InventoryState.Trailer("t", model: ""), At, Quaternion.Identity));
        // The inventory is empty here, so index 0 is already outside the list, just as -1 is.
        Assert.Null(ReboqueSpawner.SpawnGarageReboqueFromIndex(0, At, Quaternion.Identity));
        Assert.Null(ReboqueSpawner.SpawnGarageReboqueFromIndex(-1, At, Quaternion.Identity));
        Assert.Null(ReboqueSpawner.SpawnPlayerSelectedReboque(At, Quaternion.Identity));
        // Accepts null without throwing, so the result of a failed spawn can be passed straight
        // on.
        VehicleSpawner.SetupOfflineVehicle(null);

        // A null result is not enough: a refused spawn must not leave a half-made object in the
        // world either.
        Assert.Empty(EngineObject.FindObjectsOfType<TruckInstance>());
        Assert.Empty(EngineObject.FindObjectsOfType<TrailerInstance>());
    }

    [Fact]
    public void ATruckFromAnItemStandsAtThePoseHoldingTheItemAndItsVeryCustomizationRecord()
    {
        var item = VehicleInventoryManager.AddVehicle(InventoryState.Truck("mine", "R4406x4"));
        // The spawn call below takes no item, so the selection has to be made before it.
        VehicleInventoryManager.SetPlayerSelectedVehicle("mine");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var truck = VehicleSpawner.SpawnPlayerSelectedVehicle(At, rotation, false)!;
        world.Game.World.Step();

        var instance = truck.GetComponent<TruckInstance>()!;
        Assert.Same(item, instance.inventoryData);
        Assert.Equal("R4406x4", instance.vehicleScriptableObject!.vehicleSOKey);
        // The same object and not an equal copy, so a change made through the truck's controller
        // is a change to the inventory item.
        Assert.Same(item.customizationData, truck.GetComponentInChildren<TruckCustomizationController>()!.customGameData);
        // A physics step has run since the spawn, so the truck may have moved slightly; 5 cm is
        // allowed.
        Assert.True(Vector3.Distance(At, truck.Transform.Position) < 0.05f);
        Assert.True(truck.ActiveInHierarchy);
    }

    [Fact]
    public void ADisplayCopyDrivesForHalfASecondThenStopsAndNeverJoinsTheNetwork()
    {
        var truck = VehicleSpawner.SpawnVehicleFromScriptable("113HFRONTAL", At, Quaternion.Identity)!;
        var controller = truck.GetComponent<VehicleController>()!;
        // Switched off first, so that finding it on afterwards proves that the setup did it.
        controller.Enabled = false;

        VehicleSpawner.SetupOfflineVehicle(truck);

        Assert.True(controller.Enabled);
        // Inactive children are included, since a network part there could otherwise be left
        // enabled unnoticed.
        Assert.All(truck.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true), b => Assert.False(b.Enabled));
        Assert.False(truck.GetComponent<MultiplayerVehicle>()!.Enabled);
        Assert.False(truck.GetComponent<CameraChanger>()!.Enabled);
        Assert.All(truck.GetComponent<CameraChanger>()!.Cameras, c => Assert.False(c.ActiveInHierarchy));
        // Stops 0.1 s short of the settling time, when the controller must still run; the next 0.2
        // s end 0.1 s past it, when it must be off. The truck itself stays visible.
        world.Game.World.StepSeconds(VehicleSpawner.SettleSeconds - 0.1f);
        Assert.True(controller.Enabled);
        world.Game.World.StepSeconds(0.2f);
        Assert.False(controller.Enabled);
        Assert.True(truck.ActiveInHierarchy);
    }

    [Fact]
    public void ATrailerDisplayCopyHoldsItsItemWithItsSyncOff()
    {
        var item = ReboqueInventoryManager.AddReboque(InventoryState.Trailer("t1", "CARRETA_SIDER_3E"));
        ReboqueInventoryManager.SetPlayerSelectedReboque("t1");

        var trailer = ReboqueSpawner.SpawnPlayerSelectedReboque(At, Quaternion.Identity)!;
        // The same setup call serves trailers, which must lose their sync part but keep their item
        // and its customization record.
        VehicleSpawner.SetupOfflineVehicle(trailer);
        world.Game.World.Step();

        Assert.Same(item, trailer.GetComponent<TrailerInstance>()!.trailerInventoryData);
        Assert.Same(item.customizationData, trailer.GetComponentInChildren<TrailerCustomizationController>()!.customGameData);
        Assert.False(trailer.GetComponent<MultiplayerTrailer>()!.Enabled);
        Assert.Same(item, trailer.GetComponent<TrailerInstance>()!.trailerInventoryData);
        // Index 0 is valid now that a trailer has been added. The second copy stands 10 units
        // aside, clear of the first.
        Assert.NotNull(ReboqueSpawner.SpawnGarageReboqueFromIndex(0, At + Vector3.UnitX * 10f, Quaternion.Identity));
    }

    [Fact]
    public void ASpawnGivenASceneWakesInThatScenesOwnPhysicsWorld()
    {
        Scene? own = null;
        // The setup callback keeps the scene for the checks and gives it a physics world of its
        // own.
        SceneManager.Register("SpawnerTestScene", scene =>
        {
            own = scene;
            Physics.CreateWorld(scene);
        });
        SceneManager.LoadSceneAsync("SpawnerTestScene", LoadSceneMode.Additive);
        // Loading is asynchronous, so the scene is stepped to its loaded state before something is
        // spawned into it.
        world.Game.StepUntil(() => own is { IsLoaded: true }, "the test scene");

        var truck = VehicleSpawner.SpawnVehicleFromScriptable("113HFRONTAL", At, Quaternion.Identity, own)!;
        var trailer = ReboqueSpawner.SpawnReboqueFromScriptable("CARRETA_BAU_3E", At, Quaternion.Identity, own)!;
        world.Game.World.Step();

        Assert.Same(own, truck.Scene);
        Assert.Same(Physics.GetWorld(own!), truck.GetComponent<Rigidbody>()!.World);
        Assert.Same(Physics.GetWorld(own!), trailer.GetComponent<Rigidbody>()!.World);
        // Without this check the test would also pass if both lookups above fell back to the
        // default world.
        Assert.NotSame(Physics.DefaultWorld, truck.GetComponent<Rigidbody>()!.World);
    }
}
