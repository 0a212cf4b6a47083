/*
 * Checks which bodies get a blob shadow, where it lies and at which quality levels it is drawn.
 * Truck builds the body that the geometry and filter tests share. TryBlobOf is tested on one body
 * and Collect on a mixed set.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

public sealed class BlobShadowsTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>A body carrying a 2.5 m wide, 3 m high, 8 m long box whose bottom is 0.5 m below the body's origin.</summary>
    private static Rigidbody Truck(Vector3 position, float yaw, float mass = 9000f)
    {
        var root = new GameObject("Truck");
        root.Transform.Position = position;
        root.Transform.Rotation = QuaternionEx.Euler(0f, yaw, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        var box = new GameObject("Body").AddComponent<MeshRenderer>();
        box.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Half the height is 1.5 m and the centre sits 1 m up, so the bottom is at 1 - 1.5 = -0.5
        // m.
        box.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(2.5f, 3f, 8f);
        return body;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(37f)]
    public void AVehiclesPatchIsItsOwnFootprintTurnedWithItAtItsLowestPoint(float yaw)
    {
        var truck = Truck(new Vector3(10f, 2f, -4f), yaw);

        Assert.True(BlobShadows.TryBlobOf(truck, out var blob));

        Assert.Equal(2.5f, blob.Size.X, 3);
        Assert.Equal(8f, blob.Size.Y, 3);
        // The origin is at y = 2 and the bottom 0.5 m below it, which puts the patch at y = 1.5,
        // still centred under the body.
        Assert.True(Vector3.Distance(new Vector3(10f, 1.5f, -4f), blob.Ground) < 1e-3f, $"ground {blob.Ground}");
        // Size.Y is the length, so the blob's local z must turn to the truck's forward; otherwise
        // the patch would lie across the vehicle.
        var along = Vector3.Transform(Vector3.UnitZ, blob.Rotation);
        Assert.True(Vector3.Distance(truck.Transform.Forward, along) < 1e-3f, $"along {along}, forward {truck.Transform.Forward}");
    }

    [Fact]
    public void LightKinematicAndSwitchedOffBodiesCastNone()
    {
        var crate = Truck(Vector3.Zero, 0f, mass: 40f);
        var lift = Truck(Vector3.Zero, 0f);
        lift.IsKinematic = true;
        var parked = Truck(Vector3.Zero, 0f);
        parked.Enabled = false;
        var blobs = new List<BlobShadows.Blob>();

        // The first three each fail one condition (40 kg, kinematic, disabled), so the single blob
        // can only come from the plain 9000 kg truck.
        BlobShadows.Collect(new[] { crate, lift, parked, Truck(Vector3.Zero, 0f) }, blobs);

        Assert.Single(blobs);
    }

    [Fact]
    public void PatchesComeOnlyWhereTheLevelHasNoShadowMap()
    {
        var levels = Enumerable.Range(0, QualitySettings.Names.Count).ToArray();

        // Two booleans that differ mean exactly one kind of shadow per level: never both, never
        // neither.
        Assert.All(levels, level => Assert.NotEqual(BlobShadows.DrawnAt(level), QualitySettings.ShadowMapSizeOf(level) > 0));
        Assert.True(BlobShadows.DrawnAt(0));
    }
}
