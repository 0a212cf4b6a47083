using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

/// <summary>Fixed colliders whose objects are moved all at once, as a shift of the world origin does.</summary>
public sealed class StaticFollowTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AfterAShiftTheGroundUnderABodyIsThereAtOnceAndFarGroundFollowsWithinSteps()
    {
        var map = new GameObject("map");
        var near = MeshGround(10, "near ground");
        near.Transform.SetParent(map.Transform, true);
        var far = BoxGround("far ground");
        far.Transform.Position = new Vector3(5000f, -1f, 0f);
        far.Transform.SetParent(map.Transform, true);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        world.StepSeconds(1f, Step);
        var delta = new Vector3(-800f, 0f, 300f);
        var probe = new Vector3(12.3f, 5f, 13.7f);

        map.Transform.Position += delta;
        body.Position += delta;
        Physics.SyncTransforms();

        // The ground under the crate answers rays at its new place before any step, and no longer at its old one.
        Assert.True(Physics.Raycast(probe + delta, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("near ground", hit.Collider.Name);
        Assert.False(Physics.Raycast(probe, -Vector3.UnitY, 10f));
        world.StepSeconds(1f, Step);
        Assert.InRange(body.Position.Y - delta.Y, 0.45f, 0.55f);
        Assert.InRange(Vector2.Distance(new(body.Position.X, body.Position.Z), new(delta.X, delta.Z)), 0f, 0.01f);
        Assert.True(Physics.Raycast(new Vector3(5000f, 5f, 0f) + delta, -Vector3.UnitY, out var farHit, 10f));
        Assert.Equal("far ground", farHit.Collider.Name);
        Assert.False(Physics.Raycast(new Vector3(5000f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void FarFixedBodiesFollowAfterTheShiftCallNearestFirstUntilNoneIsLeftBehind()
    {
        var map = new GameObject("map");
        MeshGround(10, "near ground").Transform.SetParent(map.Transform, true);
        // Pads in a row away from the crate, 200 m to 8 km out, each 100 m square.
        var pads = new List<Vector3>();
        for (int k = 0; k < 40; k++)
        {
            var pad = BoxGround($"pad {k}");
            pad.Transform.Position = new Vector3(200f + 200f * k, -1f, 0f);
            pad.Transform.SetParent(map.Transform, true);
            pads.Add(new Vector3(200f + 200f * k, 5f, 0f));
        }
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        world.StepSeconds(0.5f, Step);
        var delta = new Vector3(600f, 0f, -900f);

        map.Transform.Position += delta;
        body.Position += delta;
        Physics.SyncTransforms();

        // The call moves only what the crate can reach; every pad waits for the steps.
        Assert.Equal(pads.Count, Physics.DefaultWorld.FixedBodiesBehind);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 4f) + delta, -Vector3.UnitY, 10f));
        Assert.True(Physics.Raycast(pads[^1], -Vector3.UnitY, 10f), "the farthest pad still stands at its old place");
        int steps = 0;
        while (Physics.DefaultWorld.FixedBodiesBehind > 0 || steps == 0)
        {
            int before = steps == 0 ? pads.Count : Physics.DefaultWorld.FixedBodiesBehind;
            world.Step(Step);
            steps++;
            Assert.True(Physics.DefaultWorld.FixedBodiesBehind < before, $"step {steps}: no pad followed");
            // Whatever is still behind is farther than every pad already in place.
            int behind = Physics.DefaultWorld.FixedBodiesBehind;
            for (int k = 0; k < pads.Count - behind; k++)
                Assert.True(Physics.Raycast(pads[k] + delta, -Vector3.UnitY, 10f), $"step {steps}: pad {k} not in place while {behind} farther ones wait");
        }
        Assert.All(pads, p =>
        {
            Assert.True(Physics.Raycast(p + delta, -Vector3.UnitY, 10f));
            Assert.False(Physics.Raycast(p, -Vector3.UnitY, 10f));
        });
        Assert.InRange(body.Position.Y - delta.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AShiftAroundAPointWithoutABodyMovesTheGroundThereAtOnce()
    {
        var map = new GameObject("map");
        MeshGround(10, "ground under the walker").Transform.SetParent(map.Transform, true);
        var far = BoxGround("far ground");
        far.Transform.Position = new Vector3(3000f, -1f, 0f);
        far.Transform.SetParent(map.Transform, true);
        world.StepSeconds(0.1f, Step);
        var delta = new Vector3(-700f, 0f, 200f);
        var walker = new Vector3(23.7f, 1f, -31.2f);

        map.Transform.Position += delta;
        Physics.SyncTransforms(walker + delta);

        // No rigid body anywhere: only the point says where the ground is looked for.
        Assert.True(Physics.Raycast(walker + delta, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("ground under the walker", hit.Collider.Name);
        Assert.False(Physics.Raycast(walker, -Vector3.UnitY, 5f));
        Assert.Equal(1, Physics.DefaultWorld.FixedBodiesBehind);
        world.Step(Step);
        Assert.True(Physics.Raycast(new Vector3(3000f, 5f, 0f) + delta, -Vector3.UnitY, 10f));
    }

    [Fact]
    public void AFixedBodyStillAtItsOldPlaceCountsAsNearWhatStandsThere()
    {
        var town = BoxGround("town");
        world.StepSeconds(0.1f, Step);
        var body = town.GetComponent<BoxCollider>()!.staticBody!;
        town.Transform.Position += new Vector3(-5000f, 0f, 0f);

        // Not yet followed: the physics still has the town at the origin, in the way of anything placed there.
        Assert.True(body.Moved);
        Assert.True(body.Near(new Vector3(10f, 0.5f, 10f), 1f));
        Assert.True(body.Near(new Vector3(-5010f, 0.5f, 10f), 1f));
        Assert.False(body.Near(new Vector3(-2500f, 0.5f, 10f), 100f));
    }
}
