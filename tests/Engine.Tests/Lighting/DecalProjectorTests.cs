/*
 * Checks the height at which a decal is laid and that only an enabled projector is listed for
 * rendering. Each case puts a decal above, below or far from a ground box, steps the world once
 * and reads GroundPoint.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

public sealed class DecalProjectorTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private static DecalProjector Decal(Vector3 at, float reach)
    {
        var go = new GameObject("decal");
        go.Transform.Position = at;
        var decal = go.AddComponent<DecalProjector>();
        decal.Size = new Vector3(2f, reach, 2f);
        return decal;
    }

    [Theory]
    [InlineData(-0.3f, 1f, 0f)]
    [InlineData(0.8f, 1f, 0f)]
    [InlineData(-5f, 1f, -5f)]
    [InlineData(-0.3f, 0f, -0.3f)]
    public void ADecalLiesOnTheGroundWithinItsReachAndElseAtItsObject(float height, float reach, float expected)
    {
        var ground = new GameObject("ground");
        // The box is 2 m high and centred at y = -1, so its top is at y = 0. The cases at -0.3 and
        // 0.8 both land there, which shows that ground is found above the object as well as below
        // it.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 2f, 50f);
        var decal = Decal(new Vector3(3f, height, 4f), reach);
        world.Step();

        Assert.Equal(expected, decal.GroundPoint().Y, 3);
        Assert.Contains(decal, world.Rendering.Decals);
        decal.Enabled = false;
        Assert.DoesNotContain(decal, world.Rendering.Decals);
    }
}
