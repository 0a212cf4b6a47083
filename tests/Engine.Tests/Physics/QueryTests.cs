/*
 * Checks raycasts and overlap tests against layers, masks, triggers, mesh sides and moved
 * colliders. Most tests place colliders and query them without running a step, so they also rely
 * on new colliders being visible to queries at once. The exception is the moved ground, which is
 * stepped once before it is looked for. Calls on the static Physics class take the default mask
 * when none is given, while the truck test asks the body's own world directly.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>Three stacked static slabs on layers 0, 8 and 9, tops at y = 1, 3 and 5.</summary>
    private void Slabs()
    {
        foreach (var (layer, y) in new[] { (0, 0.5f), (8, 2.5f), (9, 4.5f) })
        {
            var go = new GameObject($"slab{layer}") { Layer = layer };
            go.Transform.Position = new Vector3(0, y, 0);
            // A height of 1 leaves gaps from y 1 to 2 and from y 3 to 4, which the overlap test
            // makes use of.
            go.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        }
    }

    /// <summary>
    /// A set bit lets that layer be hit. ~(1 &lt;&lt; 9) clears bit 9 alone, so the ray passes
    /// through slab9 and stops on slab8 at y 3, a distance of 10 - 3 = 7.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, "slab9", 5f)]
    [InlineData(~(1 << 9), "slab8", 3f)]
    [InlineData(1 << 0, "slab0", 1f)]
    [InlineData((1 << 0) | (1 << 9), "slab9", 5f)]
    public void ARayHitsTheNearestColliderOnTheLayersOfItsMask(int mask, string expected, float top)
    {
        Slabs();
        Assert.True(Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var hit, 100f, mask));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(top, hit.Point.Y, 0.001f);
        Assert.Equal(10f - top, hit.Distance, 0.001f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The slabs have a collider but no Rigidbody, so the hit has none to report.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void ARayMissesWhatIsBeyondItsLengthOrOutsideItsMask()
    {
        Slabs();
        // The highest top is at y 5, exactly 5 below the start, so a length of 4.9 ends just short
        // of it.
        Assert.False(Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, 4.9f));
        Assert.False(Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, 100f, 1 << 20));
        Assert.False(Physics.Raycast(new Vector3(1, 10, 1), Vector3.UnitY));
    }

    [Fact]
    public void TheIgnoreRaycastLayerIsSkippedUnlessAsked()
    {
        var go = new GameObject("hidden") { Layer = Physics.IgnoreRaycastLayer };
        go.AddComponent<BoxCollider>();
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        // The default mask leaves this layer out; a mask that names it, as AllLayers does, brings
        // it back.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Physics.AllLayers));
    }

    [Fact]
    public void AMeshIsHitFromItsFrontOnly()
    {
        MeshGround();
        Assert.True(Physics.Raycast(new Vector3(3.3f, 5, 1.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(0f, hit.Point.Y, 0.001f);
        // From below, the ray meets the back of the same triangles and goes through.
        Assert.False(Physics.Raycast(new Vector3(3.3f, -5, 1.7f), Vector3.UnitY));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true)]
    [InlineData(QueryTriggerInteraction.Ignore, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true)]
    public void TriggersAreHitAsTheQuerySays(QueryTriggerInteraction triggers, bool hits)
    {
        Trigger("zone", Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(hits, Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Physics.AllLayers, triggers));
        Physics.QueriesHitTriggers = false;
        // With the global switch off, UseGlobal turns from hit to miss, while Collide and Ignore
        // keep their answers because they override the switch.
        Assert.Equal(triggers == QueryTriggerInteraction.Collide, Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Physics.AllLayers, triggers));
    }

    [Fact]
    public void ARayCanSkipTheBodyItStartsIn()
    {
        BoxGround();
        var truck = Box("truck", new Vector3(0, 2, 0), new Vector3(2, 1, 4));
        var physicsWorld = truck.World!;
        // The ray starts at the truck's centre, inside its collider, and still reports that
        // collider unless the body is passed as ignore.
        Assert.True(physicsWorld.Raycast(truck.Position, -Vector3.UnitY, out var own, 5f));
        Assert.Equal("truck", own.Collider.Name);
        Assert.Same(truck, own.Rigidbody);
        Assert.True(physicsWorld.Raycast(truck.Position, -Vector3.UnitY, out var ground, 5f, ignore: truck));
        Assert.Equal("ground", ground.Collider.Name);
        Assert.Equal(2f, ground.Distance, 0.001f);
    }

    [Fact]
    public void AMovedStaticColliderIsFoundWhereItNowIs()
    {
        var ground = MeshGround();
        ground.Transform.Position = new Vector3(500, 7, 0);
        // The step lets the physics pick up the new transform. x 502.2 is then the same spot on
        // the mesh that x 2.2 was before the move.
        world.Step(Step);
        Assert.True(Physics.Raycast(new Vector3(502.2f, 20, 3.1f), -Vector3.UnitY, out var hit));
        Assert.Equal(7f, hit.Point.Y, 0.001f);
        Assert.False(Physics.Raycast(new Vector3(2.2f, 20, 3.1f), -Vector3.UnitY));
    }

    [Fact]
    public void OverlapsFindTheCollidersTheyTouchOnTheirLayers()
    {
        Slabs();
        var results = new Collider[8];
        // The sphere reaches from y 0.9 to 2.1, so it cuts the top of slab0 at 1 and the underside
        // of slab8 at 2. Only the first n slots are valid, and the names are sorted because the
        // result order is not part of the test.
        int n = Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 0.6f, results);
        Assert.Equal(["slab0", "slab8"], results.Take(n).Select(c => c.Name).Order());
        n = Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 0.6f, results, 1 << 8);
        Assert.Equal(["slab8"], results.Take(n).Select(c => c.Name));
        // The second argument holds half extents: 3 ± 2.2 covers y 0.8 to 5.2 and touches all
        // three slabs. Read as a full size it would end at 1.9 and miss slab0.
        n = Physics.OverlapBox(new Vector3(0, 3, 0), new Vector3(0.5f, 2.2f, 0.5f), Quaternion.Identity, results);
        Assert.Equal(3, n);
        n = Physics.OverlapSphere(new Vector3(20, 2, 0), 1f, results);
        Assert.Equal(0, n);
    }
}
