/*
 * Checks that a truck and what it tows are handled as one. The Truck template carries a BoxTow
 * hook, whose Attach builds the load when the truck is made, and the load is then found in the
 * truck's towed list. The tests follow it through an origin shift, removal and a car driving up
 * from behind; one covers a load that has no truck.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficTowingTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Tows a plain box behind the truck's connector.</summary>
    private sealed class BoxTow : ITrafficTowHook
    {
        public float TowLength => 10f;

        /// <summary>
        /// The load's centre lies 6 m behind the connector and its box is 10 m long, so it reaches
        /// from 1 m to 11 m behind. It is kinematic, so forces and knocks do not move it.
        /// </summary>
        public GameObject? Attach(TrafficCarController truck)
        {
            var load = new GameObject("Load");
            load.Transform.Position = truck.towConnector!.Position - truck.Transform.Forward * 6f;
            load.Transform.Rotation = truck.Transform.Rotation;
            var box = load.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 3f, 10f);
            box.Center = new Vector3(0f, 1.6f, 0f);
            load.AddComponent<Rigidbody>().IsKinematic = true;
            return load;
        }
    }

    /// <summary>
    /// Each torque is mass times acceleration times wheel radius, so 8000 * 1.6 * 0.5 = 6400 to
    /// drive and 8000 * 6 * 0.5 = 24000 to brake. A change of mass or wheel radius has to be
    /// carried into both.
    /// </summary>
    private static TrafficCarTemplate Truck() => new()
    {
        name = "Test truck", isTruck = true, size = new Vector3(2.5f, 3f, 6f), mass = 8000f, wheelbase = 3.8f,
        engineTorque = 8000f * 1.6f * 0.5f, brakeTorque = 8000f * 6f * 0.5f, wheelRadius = 0.5f, towHook = new BoxTow(),
    };

    [Fact]
    public void ATruckAndItsLoadAreRemovedTogetherAndMoveWithTheOrigin()
    {
        var truck = world.CarOn("ew+", 60f, Truck());
        var load = Assert.Single(truck.towed);
        // BoxTow does not add this component; it is put on the load afterwards, and lets drivers
        // behind see the load.
        Assert.NotNull(load.GetComponent<TrafficObstacle>());
        Assert.Equal(TrafficCarFactory.ConnectorName, truck.towConnector!.GameObject.Name);

        var before = load.Transform.Position;
        world.Spawner.ShiftOrigin(new Vector3(100f, 0f, 0f));
        // A shift of the origin by +100 takes 100 off each position.
        Assert.Equal(before - new Vector3(100f, 0f, 0f), load.Transform.Position);

        var removed = new List<TrafficCarController>();
        world.Spawner.OnCarRemoved += removed.Add;
        world.Spawner.Remove(truck);
        // The event comes once, for the truck alone; its load goes without one.
        Assert.Equal([truck], removed);
        Assert.False(truck.IsAlive());
        Assert.False(load.IsAlive());
    }

    [Fact]
    public void ALoadLeftBehindGoesWithTheNextPass()
    {
        var leftover = new GameObject("Orphan");
        world.Spawner.followType = TrafficFollowType.FollowCamera;
        world.Spawner.RemoveWithNextPass(leftover);
        // Slightly more than one interval, so that at least one pass has run.
        world.StepSeconds(TrafficSpawner.PassInterval + 0.1f);
        Assert.False(leftover.IsAlive());
    }

    [Fact]
    public void ACarBehindATowingTruckKeepsClearOfItsLoad()
    {
        var truck = world.CarOn("ew+", 90f, Truck());
        // The truck stands with its brake held, so its load stays in place while the car comes up
        // from behind.
        truck.driver = null;
        truck.brakeInput = 1f;
        truck.rb!.Velocity = Vector3.Zero;
        var car = world.CarOn("ew+", 10f);
        world.StepSeconds(25f);
        var load = truck.towed[0];
        // Half of the 10 m box, measured back from the load's centre, as the truck points towards
        // +X.
        float loadRear = load.Transform.Position.X - 5f;
        float carFront = car.Transform.Position.X + car.HalfLength;
        Assert.InRange(loadRear - carFront, 1f, 8f);
        Assert.False(car.crashed);
    }
}
