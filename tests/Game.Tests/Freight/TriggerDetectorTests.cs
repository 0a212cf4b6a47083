/*
 * Moves a built truck through trigger boxes and checks which zone or safe area its detector holds
 * and how many enter and exit events are raised. Each test places its boxes, subscribes counters,
 * then calls MoveTo, which teleports the truck along z and steps the world so that the detector
 * can react. The truck starts at z -40, clear of the boxes, so counters must be subscribed before
 * the first MoveTo or the first entry goes uncounted.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Freight;
using Game.Tests.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Tests.Freight;

/// <summary>A truck's zone detector as the truck moves through safe areas and a zone of two colliders.</summary>
public sealed class TriggerDetectorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly VehicleController truck;
    private readonly VehicleTriggerDetector detector;

    public TriggerDetectorTests()
    {
        // The ground has to exist before the truck is built and the ten frames run, so that the
        // truck settles instead of falling.
        TestTrucks.FlatGround();
        truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0f, 0.05f, -40f));
        detector = truck.GetComponent<VehicleTriggerDetector>()!;
        game.World.StepFrames(10, Frame);
    }

    public void Dispose() => game.Dispose();

    private static GameObject Box(string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var go = new GameObject(name) { Tag = tag ?? GameObject.UntaggedTag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Raising the centre by half the height stands the box on its position: a 6 m box at y 0
        // spans y 0 to 6.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    private void MoveTo(float z)
    {
        truck.Rigidbody!.Position = new Vector3(0f, 0.05f, z);
        // Speed left from earlier frames would carry the truck away from z during the five frames
        // that follow.
        truck.Rigidbody.Velocity = Vector3.Zero;
        game.World.StepFrames(5, Frame);
    }

    [Fact]
    public void TwoOverlappingSafeAreasRaiseOneEnterAndLeavingTheFirstRaisesTheExit()
    {
        Box("Safe Area 1", new Vector3(0f, 0f, 0f), new Vector3(10f, 6f, 20f), TriggerDetector.SafeAreaTag);
        Box("Safe Area 2", new Vector3(0f, 0f, 15f), new Vector3(10f, 6f, 20f), TriggerDetector.SafeAreaTag);
        int enters = 0, exits = 0;
        detector.OnEnterSafeAreaEvent += () => enters++;
        detector.OnExitSafeAreaEvent += () => exits++;

        // The areas span z -10 to 10 and 5 to 25. At 17 the truck is past the first and inside the
        // second, yet the exit is raised and the flag cleared.
        MoveTo(0f);
        Assert.True(detector.OnSafeArea);
        MoveTo(17f);
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        Assert.False(detector.OnSafeArea);
    }

    [Fact]
    public void AnotherColliderOfTheCurrentZonesObjectIsIgnoredAndLeavingItClearsTheZone()
    {
        var zoneObject = Box("zone", Vector3.Zero, new Vector3(10f, 6f, 10f));
        var second = zoneObject.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        second.Center = new Vector3(0f, 3f, 9f);
        second.Size = new Vector3(10f, 6f, 10f);
        var zone = zoneObject.AddComponent<TriggerObject>();
        int entered = 0, exits = 0;
        zone.OnTriggerEnter += _ => entered++;
        detector.OnTriggerObjectExit += () => exits++;

        // The colliders span z -5 to 5 and 4 to 14, so at 11 the truck's origin is within the
        // second one alone, and that does not keep the zone.
        MoveTo(0f);
        Assert.Same(zone, detector.currentTrigger);
        MoveTo(2f);
        Assert.Same(zone, detector.currentTrigger);
        Assert.Equal(1, entered);
        MoveTo(11f);

        Assert.Equal(1, exits);
        Assert.Null(detector.currentTrigger);
    }

    [Fact]
    public void AZoneDroppedByDistanceIsTakenBackWhileTheTruckStillOverlapsItButNotAfterLeavingIt()
    {
        // A zone as large as a company gate: the truck can be inside it and still more than 5 m from its origin.
        var zone = Box("gate", Vector3.Zero, new Vector3(8f, 5f, 16f)).AddComponent<TriggerObject>();
        int entered = 0;
        zone.OnTriggerEnter += _ => entered++;

        MoveTo(0f);
        Assert.Same(zone, detector.currentTrigger);
        // The gate spans z -8 to 8, so 6 is inside it but over the 5 m limit; coming back to 1
        // counts as a second entry.
        MoveTo(6f);
        Assert.Null(detector.currentTrigger);
        MoveTo(1f);
        Assert.Same(zone, detector.currentTrigger);
        Assert.Equal(2, entered);

        MoveTo(6f);
        MoveTo(30f);
        MoveTo(40f);
        Assert.Null(detector.currentTrigger);
        // One frame only, not MoveTo's five: a total of 3 shows that the return after really
        // leaving gives a single new entry.
        truck.Rigidbody!.Position = new Vector3(0f, 0.05f, 1f);
        truck.Rigidbody.Velocity = Vector3.Zero;
        game.World.StepFrames(1, Frame);
        Assert.Equal(3, entered);
    }

    [Fact]
    public void APartOfTheTruckLeavingAZoneKeepsItUntilTheWholeTruckHasLeft()
    {
        // A bumper-like box at the truck's front, beside its chassis.
        var bumper = new GameObject("bumper");
        bumper.Transform.SetParent(truck.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 1f, 3f);
        bumper.AddComponent<BoxCollider>().Size = Vector3.One;
        var zone = Box("gate", Vector3.Zero, new Vector3(8f, 5f, 8f)).AddComponent<TriggerObject>();
        int entered = 0, exits = 0;
        zone.OnTriggerEnter += _ => entered++;
        detector.OnTriggerObjectExit += () => exits++;

        MoveTo(0f);
        Assert.Same(zone, detector.currentTrigger);
        // The bumper spans 2.5 to 3.5 m ahead of the truck, so here it lies at 4.5 to 5.5, outside
        // the gate's edge at 4, while the truck's origin is still inside.
        MoveTo(2f);
        Assert.Same(zone, detector.currentTrigger);
        MoveTo(0f);
        Assert.Equal(1, entered);
        Assert.Equal(0, exits);

        MoveTo(14f);
        Assert.Null(detector.currentTrigger);
        Assert.Equal(1, exits);
    }
}
