using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

/// <summary>
/// The orbit camera keeps out of solid things: the fixed world pulls it in, it rises over a body in the way (a trailer
/// left standing), and a body it looks at (a coupled trailer) pushes it on out past it. The rig wants the camera at (0, 3, -12), the pivot is (0, 1.6, 0).
/// </summary>
public sealed class CameraCollisionTests : IDisposable
{
    private static readonly Vector3 Wanted = new(0, 3, -12);

    private readonly RigWorld rig = new();
    private readonly FreeLookCamera camera;

    public CameraCollisionTests()
    {
        camera = rig.Add<FreeLookCamera>("orbit");
        camera.YAxis.Value = 0.5f;
        camera.Orbits[FreeLookCamera.MiddleRig].Height = 3f;
        camera.Orbits[FreeLookCamera.MiddleRig].Radius = 12f;
        camera.Collision = new CameraCollision { PivotHeight = 1.6f };
    }

    public void Dispose() => rig.Dispose();

    private static BoxCollider Box(string name, Vector3 centre, Vector3 size, bool body)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        return box;
    }

    /// <summary>A trailer-sized body standing over the wanted camera position, from z = -1 back to z = -15.</summary>
    private Rigidbody Trailer() => Box("trailer", new Vector3(0, 1.5f, -8), new Vector3(2.5f, 3.5f, 14f), body: true).GetComponent<Rigidbody>()!;

    private static bool Inside(BoxCollider box, Vector3 p)
    {
        var local = p - box.Transform.Position;
        return MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Y) <= box.Size.Y / 2f && MathF.Abs(local.Z) <= box.Size.Z / 2f;
    }

    [Fact]
    public void WithNothingInTheWayTheCameraStaysWhereTheRigWantsIt()
    {
        Box("far wall", new Vector3(0, 2, -30), new Vector3(20, 10, 0.5f), body: false);
        rig.Step();
        Assert.Equal(Wanted, camera.Position);
        Assert.Equal(0f, camera.Collision!.LastCorrection);
    }

    [Fact]
    public void AWallBetweenTheTargetAndTheCameraPullsItInToThisSideOfTheWall()
    {
        var wall = Box("wall", new Vector3(0, 2, -6), new Vector3(20, 10, 0.5f), body: false);
        rig.Step();

        Assert.False(Inside(wall, camera.Position));
        Assert.InRange(camera.Position.Z, -5.75f, -5f);
        // On the line the rig wanted, and the brain shows it there.
        Assert.True(Vector3.Cross(Vector3.Normalize(camera.Position - new Vector3(0, 1.6f, 0)), Vector3.Normalize(Wanted - new Vector3(0, 1.6f, 0))).Length() < 1e-4f);
        Assert.Equal(camera.Position, rig.MainCamera.Transform.Position);
    }

    [Fact]
    public void AMovingBodyIsIgnoredUnlessItIsNamedAnObstacleWhichTheCameraRisesOver()
    {
        var trailer = Trailer();
        rig.Step();
        Assert.True(Inside(trailer.GetComponent<BoxCollider>()!, camera.Position));

        camera.Collision!.Obstacles.Add(trailer);
        rig.Step();
        // Over it, as far back as the rig wanted.
        Assert.False(Inside(trailer.GetComponent<BoxCollider>()!, camera.Position));
        Assert.InRange(camera.Position.Y, 3.25f + 0.39f, 3.25f + 0.41f);
        Assert.Equal(-12f, camera.Position.Z, 3);
    }

    [Fact]
    public void ABodyTheCameraLooksAtPushesItOutPastItsFarSide()
    {
        var trailer = Trailer();
        camera.Collision!.Rig.Add(trailer);
        rig.Step();

        Assert.False(Inside(trailer.GetComponent<BoxCollider>()!, camera.Position));
        // Further out along the same line: it leaves the body through its roof.
        Assert.InRange(Vector3.Distance(camera.Position, new Vector3(0, 1.6f, 0)), 12.1f, 15.5f);
        Assert.True(camera.Position.Y > 3.25f || camera.Position.Z < -15f, $"camera at {camera.Position}");
    }

    [Fact]
    public void PulledInFrontOfAWallRightBehindWhatItLooksAtTheCameraRisesOverIt()
    {
        var trailer = Trailer();
        camera.Collision!.Rig.Add(trailer);
        Box("wall", new Vector3(0, 2, -12), new Vector3(20, 10, 0.5f), body: false);
        rig.Step();

        Assert.False(Inside(trailer.GetComponent<BoxCollider>()!, camera.Position));
        Assert.True(camera.Position.Y > 3.25f, $"camera at {camera.Position}");
        Assert.True(camera.Position.Z > -11.75f);
    }
}
