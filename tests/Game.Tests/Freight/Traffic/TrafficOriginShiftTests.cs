/*
 * Checks that spawned cars keep their absolute place when the floating origin moves, while the
 * lane data stays in absolute coordinates. The origin is shifted once before the spawner exists,
 * so the spawner has to adopt an offset already in force, and again while a car is driving.
 * TrafficOriginShift links the two, and ToAbsolute turns local positions back for the comparison.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Freight.Traffic;
using Game.Multiplayer;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

public sealed class TrafficOriginShiftTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void CarsMoveWithTheOriginWhileTheLanesStayAbsolute()
    {
        var origin = new GameObject("origin").AddComponent<OriginShiftManager>();
        origin.ShiftOrigin(new Vector3(500f, 0f, 0f));
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 4000f);
        var network = new TrafficNetwork();
        network.AddNode("a", new Vector3(500f, 0f, 0f));
        network.AddNode("b", new Vector3(1500f, 0f, 0f));
        network.AddLane(new TrafficLane("east", "r", [new Vector3(500f, 0f, 0f), new Vector3(1000f, 0f, 0f), new Vector3(1500f, 0f, 0f)], 15f, 0, true), ["a", "b"]);
        var go = new GameObject("Traffic");
        var spawner = go.AddComponent<TrafficSpawner>();
        spawner.network = network;
        spawner.followType = TrafficFollowType.Off;
        go.AddComponent<TrafficOriginShift>().spawner = spawner;
        // Gives the components a step to start and register before the offset is read.
        game.World.Step(0.02f);

        // The spawner took the origin's offset when it registered: a car at lane metre 100 stands 100 m from local zero.
        Assert.Equal(new Vector3(500f, 0f, 0f), spawner.originOffset);
        var car = spawner.Spawn(new TrafficCarTemplate(), network.Lanes[0], 100f);
        Assert.Equal(100f, car.Transform.Position.X, 2);

        game.World.StepSeconds(2f, 0.02f);
        var absolute = spawner.ToAbsolute(car.Transform.Position);
        // The argument is the new total offset, not a change. The car, near absolute x = 600, ends
        // up around local -500, still over the 4000 m ground, which does not move.
        origin.ShiftOrigin(new Vector3(1100f, 0f, 0f));
        Assert.True(Vector3.Distance(absolute, spawner.ToAbsolute(car.Transform.Position)) < 0.01f);
        Assert.True(car.Transform.Position.X < 0f);
        game.World.StepSeconds(2f, 0.02f);
        // Two more seconds of driving show that the driver still finds its lane through the new
        // offset.
        Assert.True(car.driver!.OffLane < 0.5f);
        Assert.False(car.crashed);
    }
}
