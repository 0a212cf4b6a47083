/*
 * Tests the trigger box that reaches ahead of the player's truck and lengthens with its speed. The
 * play mode is chosen through static switches before the vehicle is built, because the helper
 * component decides in its first step whether to make a box. Each test then changes speed, game
 * state or kind of vehicle, steps the world and looks at the box. A null box means that none was
 * built, and the helper's IsInitialized tells whether it went through its setup.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Game.Vehicles.Cab;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Vehicles.Cab;

/// <summary>The box ahead of the player's truck that the road traffic senses.</summary>
public sealed class TrafficTriggerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>The engine's default layer: the ground, the map's solids, the vehicles' bodies.</summary>
    private const int DefaultLayer = 0;

    private readonly GameTestWorld game = new();

    /// <summary>
    /// The pause manager is in the world before any vehicle is built.
    /// </summary>
    public TrafficTriggerTests() => new GameObject("managers").AddComponent<PauseGameManager>();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Callers set the play mode first: the step in here is the one in which the helper makes its
    /// box or leaves it out.
    /// </summary>
    private VehicleController Truck()
    {
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0, 0.05f, 0));
        Step();
        return truck;
    }

    private void Step(int frames = 1) => game.World.StepFrames(frames, Frame);

    /// <summary>
    /// Gives null when the truck has no such child, which is the result the online test looks for.
    /// </summary>
    private static BoxCollider? Box(VehicleController truck) => truck.Transform.Find(VehicleTrafficTriggerHelper.TriggerName)?.GetComponent<BoxCollider>();

    // Columns: speed (m/s), signed speed, reach of the box ahead of the truck's front (m).
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(12.5f, 12.5f, 20.5f)]
    [InlineData(25f, 25f, 40f)]
    [InlineData(40f, 40f, 40f)]
    [InlineData(5f, -5f, 1f)]
    public void TheBoxReaches1MetreAtRestAnd40FromNinetyKmhAndStaysShortReversing(float speed, float signedSpeed, float reach) =>
        Assert.Equal(reach, VehicleTrafficTriggerHelper.Reach(speed, signedSpeed), 3);

    [Fact]
    public void InOfflineHostPlayTheTruckGetsATriggerBoxOnItsLayerFromItsFrontThatGrowsWithSpeed()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        var truck = Truck();
        var box = Box(truck)!;
        Assert.True(box.IsTrigger);
        Assert.Equal(GameLayers.TrafficTriggerBox, box.GameObject.Layer);
        var size = truck.GetComponent<VariableCenterOfMass>()!.Dimensions;
        // The box's object sits at the middle of the truck's front face, half the height up and
        // half the length forward.
        Assert.Equal(new Vector3(0f, size.Y / 2f, size.Z / 2f), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(size.X, size.Y, 1f), box.Size);

        truck.Rigidbody!.Velocity = truck.Transform.Forward * 12.5f;
        Step();
        // The reach grows from 1 m at rest to 40 m at 25 m/s, so 12.5 m/s gives 1 + 39 / 2 = 20.5.
        // It is compared to the whole metre because the truck's speed can change a little during
        // the step.
        Assert.Equal(20.5f, box.Size.Z, 0);
        // The centre lies half the length ahead, so the rear face stays at the truck's front while
        // the box grows forwards only.
        Assert.Equal(box.Size.Z / 2f, box.Center.Z, 3);
        Assert.Equal(size.X, box.Size.X);

        // Reversing at 3 m/s must bring the box back to its resting length, although the truck is
        // moving.
        truck.Rigidbody!.Velocity = truck.Transform.Forward * -3f;
        Step();
        Assert.Equal(1f, box.Size.Z, 3);
    }

    [Fact]
    public void TheBoxSensesNeitherTheGroundNorTheVehiclesNorAnotherTrafficBox()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        Truck();
        foreach (int layer in new[] { GameLayers.TrafficTrigger, GameLayers.TrafficTriggerBox })
        {
            Assert.True(Physics.GetIgnoreLayerCollision(layer, DefaultLayer));
            Assert.True(Physics.GetIgnoreLayerCollision(layer, GameLayers.TrafficTrigger));
            Assert.True(Physics.GetIgnoreLayerCollision(layer, GameLayers.TrafficTriggerBox));
        }
        // A layer outside the ignored ones must still be sensed, or the box would detect nothing
        // at all.
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.TrafficTriggerBox, 5));
    }

    [Fact]
    public void PausingSwitchesTheBoxOffAndResumingOn()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        var truck = Truck();
        GameStateManager.Instance.SetState(GameState.Paused);
        Step();
        // Pausing disables the collider but keeps the object, so Box still finds it here and after
        // resuming.
        Assert.False(Box(truck)!.Enabled);
        GameStateManager.Instance.SetState(GameState.Gameplay);
        Step();
        Assert.True(Box(truck)!.Enabled);
    }

    [Fact]
    public void OnlinePlayBuildsNoBox()
    {
        GameplayManager.IsClientOnlyProcess = () => true;
        GameplayManager.StartGameplay();
        Assert.True(GameplayManager.IsOnline);
        var truck = Truck();
        Step(3);
        Assert.Null(Box(truck));
        // The helper is on the truck but has not been set up. A trailer differs: its helper counts
        // as initialized and simply has no box.
        Assert.False(truck.GetComponent<VehicleTrafficTriggerHelper>()!.IsInitialized);
    }

    [Fact]
    public void ATrailerGetsNoBoxAndAnObjectsOwnTriggerBoxIsTakenOnItsLayer()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        var trailer = new GameObject("trailer");
        // The wrapper is what marks this object as a trailer, and it is in place before the
        // helper's first step.
        trailer.AddComponent<TrailerModuleWrapper>();
        var onTrailer = trailer.AddComponent<VehicleTrafficTriggerHelper>();
        Step();
        Assert.True(onTrailer.IsInitialized);
        Assert.Null(onTrailer.boxCollider);
        Assert.Null(trailer.Transform.Find(VehicleTrafficTriggerHelper.TriggerName));

        var car = new GameObject("car");
        var own = car.AddComponent<BoxCollider>();
        // Made a trigger before the helper is added, since the helper takes over only a trigger
        // box. A solid one is left alone, as the truck's body shows in the last test.
        own.IsTrigger = true;
        var helper = car.AddComponent<VehicleTrafficTriggerHelper>();
        Step();
        Assert.Same(own, helper.boxCollider);
        // The object's own box brings the whole object onto the TrafficTrigger layer, while a box
        // built by the helper sits on a child with the TrafficTriggerBox layer.
        Assert.Equal(GameLayers.TrafficTrigger, car.Layer);
    }

    [Fact]
    public void TheTrucksSolidBodyBoxIsNeverStretchedIntoATrafficBox()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        var truck = Truck();
        var body = truck.GetComponent<BoxCollider>()!;
        var size = body.Size;
        // At 20 m/s the traffic box reaches about 32 m, so a body box stretched by mistake would
        // differ clearly from its recorded size.
        truck.Rigidbody!.Velocity = truck.Transform.Forward * 20f;
        Step();
        Assert.Equal(size, body.Size);
        // The truck stays on its vehicle layer (the collision handler's), never the traffic box's.
        Assert.DoesNotContain(truck.GameObject.Layer, new[] { GameLayers.TrafficTrigger, GameLayers.TrafficTriggerBox });
        Assert.NotSame(body, truck.GetComponent<VehicleTrafficTriggerHelper>()!.boxCollider);
    }
}
