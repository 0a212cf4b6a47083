/*
 * Builds each truck of the vehicle catalogue on flat ground and checks the place where its driver
 * gets out. The point must be on the left, leave room for a standing body and have the cab within
 * reach of the enter check. The truck keys come from a static method that loads the catalogue in a
 * temporary world, and each key becomes one test case.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Garage;
using Game.Vehicles.Character;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>The exit point every catalogue truck gets at its driver's door.</summary>
public sealed class ExitPointTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Trucks()
    {
        // The test cases are listed before any test object exists, so loading needs a world of its
        // own. Only the key strings outlive it.
        using var world = new GameTestWorld();
        var data = new TheoryData<string>();
        foreach (var entry in Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName)!.vehicles) data.Add(entry.vehicleSOKey);
        return data;
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EveryTruckLetsTheDriverOutBesideTheDoorClearOfTheTruckAndBackInFromThere(string key)
    {
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(key, new Vector3(0f, 0.1f, 0f));
        game.World.StepFrames(1);
        var points = truck.GetComponentsInChildren<CharacterExitVehiclePoint>(includeInactive: true);
        var point = Assert.Single(points).Transform;
        Assert.True(point.LocalPosition.X < 0f, "the driver's door is on the left");

        // A body standing there touches nothing of the truck, and the cab is within the entry's reach ahead of it
        // once the character turns to the truck.
        var world = Physics.DefaultWorld;
        // The feet are set just above the ground so that the ground itself is not what the checks
        // meet.
        var feet = point.Position with { Y = 0.05f };
        var hits = new Collider[4];
        int touching = world.OverlapBox(feet + new Vector3(0f, 1.0f, 0f), new Vector3(0.3f, 0.9f, 0.3f), point.Rotation, hits, CharacterLayers.CollisionMask, QueryTriggerInteraction.Ignore);
        // Only the first entries, as many as were touched, are looked at; the rest of the buffer
        // is empty and would fail on AttachedRigidbody.
        Assert.DoesNotContain(hits.Take(touching), c => c.AttachedRigidbody == truck.Rigidbody);
        // The point is left of the truck, so the truck's right leads from it to the cab. The ray
        // runs 1.5 m above the feet.
        Assert.True(world.Raycast(feet + Vector3.UnitY * 1.5f, truck.Transform.Right, out var cab, CharacterEnterVehicle.NearDistance,
            CharacterLayers.VehicleMask, QueryTriggerInteraction.Ignore), "the cab is out of the enter button's reach from the exit point");
        Assert.Same(truck, cab.Collider.GetComponentInParent<Kits.VehiclePhysics.VehicleController>());
        Assert.NotNull(truck.GetComponentInChildren<SimpleStaticCharacterInVehicle>(includeInactive: true)?.visualCharacter);
    }
}
