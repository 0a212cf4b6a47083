/*
 * Covers trailers that come with spawned trucks: the hitching, the choice of trailer type, the
 * towing and the ways a pair is removed or shifted. The constructor fills an inactive spawner with
 * one straight lane and a truck template prepared by HitchTo, then activates it. Each test calls
 * Spawn, which returns the truck with its trailer in car.towed, and steps the world to watch the
 * pair. Automatic following is off, so the tests place their trucks themselves.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Freight.Traffic;
using Game.Multiplayer;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

/// <summary>Traffic trucks that the spawner places on a straight 1.2 km road tow the code-built trailers.</summary>
public sealed class TrafficTrailerSpawnTests : IDisposable
{
    private const float Step = 0.02f;
    private const float SpeedLimit = 60f / 3.6f;

    private readonly GameTestWorld game = new();
    private readonly TrafficSpawner spawner;
    /// <summary>
    /// Made anew for each test, so what HitchTo adds to it stays within that test. Its connector is
    /// 1.6 m behind the centre while the rear is at 3.25 m, which marks it as a tractor for
    /// semi-trailers.
    /// </summary>
    private readonly TrafficCarTemplate truck = new()
    {
        name = "Test truck",
        size = new Vector3(2.5f, 3.2f, 6.5f),
        groundClearance = 0.4f,
        wheelbase = 4f,
        wheelRadius = 0.5f,
        mass = 9000f,
        engineTorque = 12000f,
        brakeTorque = 30000f,
        towConnector = new Vector3(0f, 1.2f, -1.6f),
    };

    public TrafficTrailerSpawnTests()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 2, 3000);
        var network = new TrafficNetwork();
        network.AddNode("A", new Vector3(0, 0, -600));
        network.AddNode("B", new Vector3(0, 0, 600));
        // 61 points 20 m apart run from z = -600 to 600, so lane metre 100 is z = -500.
        var points = Enumerable.Range(0, 61).Select(i => new Vector3(0, 0, -600 + i * 20f)).ToList();
        network.AddLane(new TrafficLane("r+", "r", points, SpeedLimit, 1, true), ["A", "B"]);
        var go = new GameObject("Traffic");
        go.SetActive(false);
        spawner = go.AddComponent<TrafficSpawner>();
        spawner.network = network;
        spawner.autoCloseRadius = false;
        spawner.followType = TrafficFollowType.Off;
        // The hook must be on the template before a truck is spawned from it, as Spawn delivers
        // the trailer along with the truck.
        TrafficTrailerHook.HitchTo(truck);
        spawner.templates.Add(truck);
        go.SetActive(true);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void ASpawnedTruckTowsATrailerThatSettlesAndFollowsIt()
    {
        var car = spawner.Spawn(truck, spawner.network!.Lanes[0], 100f);
        var load = Assert.Single(car.towed);
        var trailer = load.GetComponent<TrailerTraffic>()!;
        Assert.Same(car, trailer.carController);
        Assert.Equal(car.GameObject.Layer, load.Layer);
        // One second is allowed for the settling; AfterJointCreate turning false marks its end.
        game.World.StepSeconds(1f, Step);
        Assert.False(trailer.AfterJointCreate);
        Assert.True(Gap(car, trailer) < TrailerTraffic.SettledDistance, $"the king pin is {Gap(car, trailer)} m off the connector");
        game.World.StepSeconds(20f, Step);
        // Requires at least 0.8 x 16.7 = 13.3 m/s, so a trailer that drags or jams the truck fails
        // here. The 21 s take at most some 350 m of the 1200 m road.
        Assert.True(car.ForwardSpeed > SpeedLimit * 0.8f, $"the truck drives at {car.ForwardSpeed} m/s");
        Assert.True(Gap(car, trailer) < TrailerTraffic.SettledDistance);
        Assert.InRange(trailer.Transform.Position.X, -0.5f, 0.5f);
        Assert.All(trailer.Wheels, w => Assert.True(w.wheelCollider!.IsGrounded));
    }

    [Fact]
    public void ARigidTruckWithItsHookAtTheRearTowsADrawbarTrailerAndATractorASemiTrailer()
    {
        // The connector at -4.3 lies exactly at the rear, half of the 8.6 m length. That position
        // is what selects drawbar trailers instead of semi-trailers.
        var rigid = new TrafficCarTemplate
        {
            name = "Rigid truck", size = new Vector3(2.5f, 3.5f, 8.6f), groundClearance = 0.45f, wheelbase = 5f, wheelRadius = 0.5f,
            mass = 9500f, engineTorque = 7600f, brakeTorque = 28500f, towConnector = new Vector3(0f, 0.9f, -4.3f),
        };
        TrafficTrailerHook.HitchTo(rigid);
        Assert.Equal(TrafficTrailerTemplates.DrawbarTrailers, TrafficTrailerHook.TrailersFor(rigid));
        Assert.Equal(TrafficTrailerTemplates.SemiTrailers, TrafficTrailerHook.TrailersFor(truck));
        var car = spawner.Spawn(rigid, spawner.network!.Lanes[0], 100f);
        var trailer = car.towed[0].GetComponent<TrailerTraffic>()!;
        Assert.Equal(TrafficTrailerTemplates.DrawbarTrailer, trailer.Name);
        game.World.StepSeconds(15f, Step);
        Assert.True(car.ForwardSpeed > SpeedLimit * 0.8f, $"the truck drives at {car.ForwardSpeed} m/s");
        Assert.True(Gap(car, trailer) < TrailerTraffic.SettledDistance, $"the eye is {Gap(car, trailer)} m off the hook");
        Assert.All(trailer.Wheels, w => Assert.True(w.wheelCollider!.IsGrounded));
        // The spawner keeps room for the longest trailer behind any truck.
        Assert.True(rigid.towHook!.TowLength >= TrafficTrailerTemplates.Layouts.Max(l => l.BehindCoupling));
    }

    [Fact]
    public void RemovingATowingTruckRemovesItsTrailerWithIt()
    {
        var car = spawner.Spawn(truck, spawner.network!.Lanes[0], 100f);
        var load = car.towed[0];
        game.World.StepSeconds(1f, Step);
        spawner.Remove(car);
        // Checked without a step, so the trailer must go within the Remove call.
        Assert.False(load.IsAlive());
        Assert.Empty(spawner.SpawnedCars);
    }

    [Fact]
    public void ATrailerWhoseTruckVanishedHoldsItselfAndGoesWithTheNextPass()
    {
        var car = spawner.Spawn(truck, spawner.network!.Lanes[0], 100f);
        var load = car.towed[0];
        var trailer = load.GetComponent<TrailerTraffic>()!;
        game.World.StepSeconds(5f, Step);
        // Destroys the truck directly instead of through spawner.Remove, so nothing takes the
        // trailer along and it has to notice the loss itself.
        EngineObject.Destroy(car.GameObject);
        game.World.Step(Step);
        game.World.Step(Step);
        Assert.True(trailer.IsLeft);
        Assert.True(load.IsAlive());
        Assert.Equal(trailer.ownBrakeTorque, trailer.m_brakeTorque);
        // One full interval and a margin of 0.1 s guarantee that a spawner pass falls inside,
        // wherever in the interval the truck vanished.
        game.World.StepSeconds(TrafficSpawner.PassInterval + 0.1f, Step);
        Assert.False(load.IsAlive());
    }

    [Fact]
    public void AShiftOfTheOriginMovesTheSpawnersTrailerOnceWithItsTruck()
    {
        // Has to exist before the spawn, so that the trailer finds it and registers.
        var manager = new GameObject("origin").AddComponent<OriginShiftManager>();
        var car = spawner.Spawn(truck, spawner.network!.Lanes[0], 100f);
        var trailer = car.towed[0].GetComponent<TrailerTraffic>()!;
        Assert.Contains(trailer, manager.registeredObjects);
        game.World.StepSeconds(2f, Step);
        var before = trailer.RB!.Position;
        var delta = new Vector3(500, 0, 700);
        manager.ShiftOrigin(manager.currentOffset + delta);
        // The manager takes the new total offset and the spawner only the change. Both calls are
        // needed: the first moves the registered trailer, the second the truck.
        spawner.ShiftOrigin(delta);
        // Had both calls moved the trailer, it would be off by a second delta, 500 m in x and 700
        // m in z.
        Assert.Equal(before - delta, trailer.RB.Position);
        game.World.StepSeconds(1f, Step);
        Assert.True(Gap(car, trailer) < TrailerTraffic.SettledDistance);
    }

    private static float Gap(TrafficCarController car, TrailerTraffic trailer) =>
        Vector3.Distance(car.towConnector!.Position, trailer.TrailerConnectorPosition!.Position);
}
