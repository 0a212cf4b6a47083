/*
 * Checks who steps the physics of a networked scene. A scene with a world of its own that does not
 * simulate itself must be stepped once per network tick by PhysicsSceneSync, while a scene on the
 * default world is left alone. Each test registers a small scene in code, has the server load it,
 * and waits until the sync object is initialised on the server before measuring.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;
using Game.Multiplayer;
using Net.Objects;
using Net.Scenes;

namespace Game.Tests.Multiplayer;

public sealed class PhysicsSceneSyncTests : IDisposable
{
    private const string Island = "TestIsland";
    private const float Gravity = 9.81f;

    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AScenesOwnWorldStepsOnceWithEachNetworkTick(int syncs)
    {
        SceneManager.Register(Island, scene =>
        {
            // With automatic simulation off, the crate falls only if something steps this world,
            // so its fall measures the sync's work.
            Physics.CreateWorld(scene, autoSimulate: false);
            var box = new GameObject("Crate");
            box.Transform.Position = new Vector3(0f, 100f, 0f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
            // Two syncs in one scene must still give one step per tick. Stepping twice would
            // double the simulated time and make the fall about four times as long, far outside
            // the range below.
            for (int i = 0; i < syncs; i++)
            {
                var sync = new GameObject("PhysicsSceneSync" + i);
                sync.AddComponent<NetworkObject>();
                sync.AddComponent<PhysicsSceneSync>();
            }
        });
        var server = room.StartServer();
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(Island));
        room.StepUntil(() => GameObject.Find("PhysicsSceneSync0")?.GetComponent<PhysicsSceneSync>() is { IsServerInitialized: true }, "the scene spawned");
        var crate = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        uint firstTick = server.TimeManager.Tick;
        float startY = crate.Position.Y;

        room.StepSeconds(1f);

        // The time comes from the ticks that really passed, not from the second asked for.
        float seconds = (float)server.TimeManager.TicksToSeconds(server.TimeManager.Tick - firstTick);
        float expectedFall = 0.5f * Gravity * seconds * seconds;
        // After one second the expected fall is 4.905, so about 3.43 to 6.38 is accepted. The
        // margin covers stepwise integration and any speed gained before the measurement.
        Assert.InRange(startY - crate.Position.Y, expectedFall * 0.7f, expectedFall * 1.3f);
        Assert.True(GameObject.Find("PhysicsSceneSync0")!.GetComponent<PhysicsSceneSync>()!._synchronizePhysics);
    }

    [Fact]
    public void ASceneOnTheDefaultWorldIsLeftToTheMainLoop()
    {
        SceneManager.Register(Island, _ =>
        {
            var sync = new GameObject("PhysicsSceneSync0");
            sync.AddComponent<NetworkObject>();
            sync.AddComponent<PhysicsSceneSync>();
        });
        var server = room.StartServer();
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(Island));
        room.StepUntil(() => GameObject.Find("PhysicsSceneSync0")?.GetComponent<PhysicsSceneSync>() is { IsServerInitialized: true }, "the scene spawned");

        // No world was created for this scene, so the sync must switch itself off; otherwise the
        // default world would be stepped by the main loop and by the ticks.
        Assert.False(GameObject.Find("PhysicsSceneSync0")!.GetComponent<PhysicsSceneSync>()!._synchronizePhysics);
    }
}
