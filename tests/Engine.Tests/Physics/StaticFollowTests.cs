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
