/*
 * Checks that physics worlds are kept apart, can be stepped by hand, go away with their scene, and
 * refuse bad steps. A scene may own a world, made while the scene loads; objects built outside
 * such a scene belong to the default world. The static Physics queries ask the default world,
 * while a scene's world is reached through GetWorld. Stepping the engine world advances the
 * physics worlds, except those set to be simulated by script.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

public sealed class WorldTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private Scene LoadOwnWorldScene(string name, bool autoSimulate = true)
    {
        SceneManager.Register(name, scene =>
        {
            // The world is made before the objects, so the ground and box created below join it
            // and not the default one.
            Physics.CreateWorld(scene, autoSimulate);
            var ground = BoxGround($"{name}-ground");
            ground.Transform.Position = new Vector3(0, -1, 0);
            Box($"{name}-box", new Vector3(0, 3, 0));
        });
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
        // Lets the additive load take effect before the scene is looked up. In a world that
        // simulates itself, the box may already have begun to fall.
        world.StepFrames(3, Step);
        return SceneManager.GetSceneByName(name)!;
    }

    [Fact]
    public void TwoWorldsDoNotSeeEachOther()
    {
        var scene = LoadOwnWorldScene("island");
        var own = Physics.GetWorld(scene);
        Assert.False(own.IsDefault);
        Assert.Same(scene, own.Scene);

        // Built outside the scene's load callback, so it lands in the default world at the same
        // place as the island's box.
        var lost = Box("lost", new Vector3(0, 3, 0));
        world.StepSeconds(2f, Step);

        var islandBox = GameObject.Find("island-box")!.GetComponent<Rigidbody>()!;
        Assert.Same(own, islandBox.World);
        Assert.InRange(islandBox.Position.Y, 0.45f, 0.52f);
        // Two seconds of free fall cover about 0.5 x 9.81 x 4 = 19.6, from y 3 to around -16.6.
        Assert.True(lost.Position.Y < -10f, "the default world has no ground, so its box falls");
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var seen, 100f));
        Assert.Equal("lost", seen.Collider.Name);
        Assert.True(own.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("island-box", hit.Collider.Name);
        // The island's box rests right here, but it belongs to the other world, and the lost box
        // has fallen far below.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, new Collider[4]));
    }

    [Fact]
    public void AWorldInScriptModeMovesOnlyWhenSimulated()
    {
        var scene = LoadOwnWorldScene("manual", autoSimulate: false);
        var box = GameObject.Find("manual-box")!.GetComponent<Rigidbody>()!;
        world.StepFrames(10, Step);
        // Exact equality: the engine steps must not have moved the box at all.
        Assert.Equal(3f, box.Position.Y);

        Physics.GetWorld(scene).Simulate(Step);
        Physics.GetWorld(scene).Simulate(Step);
        Assert.True(box.Position.Y < 3f);

        // The same rule for the default world, which is switched by this global mode and not by an
        // argument at creation.
        Physics.SimulationMode = SimulationMode.Script;
        var fallen = Box("default-box", new Vector3(0, 3, 0));
        world.StepFrames(10, Step);
        Assert.Equal(3f, fallen.Position.Y);
    }

    [Fact]
    public void UnloadingASceneTakesItsWorldAway()
    {
        var scene = LoadOwnWorldScene("gone");
        var own = Physics.GetWorld(scene);
        SceneManager.UnloadSceneAsync(scene);
        // The unload is finished by stepping, so the checks come after it.
        world.Step(Step);
        Assert.True(own.IsDisposed);
        // Once its own world is gone, the scene gets the default one as its answer, not null.
        Assert.True(Physics.GetWorld(scene).IsDefault);
    }

    [Fact]
    public void SteppingAWorldWithABadStepIsRefused()
    {
        using var log = new Logging.LogCapture();
        var box = Box("box", new Vector3(0, 3, 0));
        // Neither call may move the box, and both must log, hence the count of two.
        Physics.Simulate(float.NaN);
        Physics.Simulate(-0.02f);
        Assert.Equal(3f, box.Position.Y);
        Assert.Equal(2, log.Count("the step must be a positive number"));
    }

    [Fact]
    public void OverlappingStaticGeometryKeepsNoPairsYetStillCarriesBodies()
    {
        // Two ground meshes laid over each other (terrain under a road) and a static box on them: a large map
        // built like this once kept every overlapping static triangle pair alive and made each step slow.
        MeshGround(20, "terrain");
        var road = MeshGround(20, "road");
        road.Transform.Position = new Vector3(5f, 0.02f, 5f);
        var kerb = BoxGround("kerb");
        kerb.Transform.Position = new Vector3(0, -1.2f, 0);
        var crate = Box("crate", new Vector3(30, 2, 30));

        world.Step(Step);
        // Ground meshes of this size would give far more pairs than this if their triangles were
        // paired with each other; a small number remains allowed for the crate.
        Assert.InRange(Physics.DefaultWorld.jitter.DynamicTree.HashSetInfo.Item2, 0, 16);

        world.StepSeconds(2f, Step);
        // Half the crate's height above the terrain is 0.5 and above the road 0.52, so both fit
        // the range.
        Assert.InRange(crate.Position.Y, 0.5f, 0.6f);
    }
}
