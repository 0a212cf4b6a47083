/*
 * Checks the plain virtual camera with different stages plugged in: a body that places it, an aim
 * that turns it and a recomposer that adjusts the finished view. The target is moved off the
 * origin and turned to face +x, so an offset or angle wrongly taken in world axes gives a
 * different result. Each test sets up its stages, steps one frame and compares the camera's
 * position or the engine camera's forward direction.
 */
using System.Numerics;
using Engine.Maths;
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly RigWorld rig = new();

    public VirtualCameraTests()
    {
        rig.Target.Position = new Vector3(10, 2, 0);
        // The target faces +x.
        rig.Target.Rotation = QuaternionEx.Euler(0f, 90f, 0f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Combines a third-person body with a point-of-view aim, and attaches input that stays at zero
    /// unless a test sets it.
    /// </summary>
    private VirtualCamera Eye(ThirdPersonFollow body)
    {
        var camera = rig.Add<VirtualCamera>("eye", withInput: true);
        camera.Body = body;
        camera.Aim = new PointOfView();
        return camera;
    }

    /// <summary>
    /// The side runs from 0 to 1 and scales the shoulder's 0.4 by 2 * side - 1: 0 gives -0.4, 0.5
    /// gives 0 and 1 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -0.4f)]
    [InlineData(1f, 0.4f)]
    public void TheCameraSideMirrorsTheShoulderInTheTargetsFrame(float side, float sideways)
    {
        var camera = Eye(new ThirdPersonFollow { ShoulderOffset = new Vector3(0.4f, 0.1f, 0.3f), CameraSide = side, CameraDistance = 0f });

        rig.Step();

        // The target's right is -z and its forward +x.
        var expected = new Vector3(10.3f, 2.1f, -sideways);
        // The shoulder's forward 0.3 adds to x (10.3) and its height 0.1 to y (2.1). With side 1,
        // the 0.4 to the right ends up as z = -0.4.
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f, $"{camera.Position} instead of {expected}");
    }

    [Fact]
    public void TheLookAnglesAreTakenInTheFollowTargetsFrame()
    {
        var camera = Eye(new ThirdPersonFollow { CameraDistance = 0f });
        var look = (PointOfView)camera.Aim!;
        // Taken in world axes, the same angle would point the view along -x instead.
        look.HorizontalAxis.Value = -90f;

        rig.Step();

        // Ninety degrees left of a target facing +x is +z.
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void TheLookAxesTakeTheProvidersInput()
    {
        var camera = Eye(new ThirdPersonFollow { CameraDistance = 0f });
        var look = (PointOfView)camera.Aim!;
        look.HorizontalAxis.SpeedMode = look.VerticalAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        look.HorizontalAxis.MaxSpeed = look.VerticalAxis.MaxSpeed = 1f;
        camera.GetComponent<HandAxes>()!.Value = new Vector2(-30f, 100f);

        rig.Step();

        Assert.Equal(-30f, look.HorizontalAxis.Value);
        // The input of 100 goes past the upper limit of the vertical axis, so the value stops
        // there, while the horizontal -30 fits and arrives in full.
        Assert.Equal(look.VerticalAxis.MaxValue, look.VerticalAxis.Value);
    }

    [Fact]
    public void TheRecomposerTiltPitchesTheFinishedView()
    {
        var camera = Eye(new ThirdPersonFollow { CameraDistance = 0f });
        camera.Recomposer = new Recomposer { Tilt = 10f };

        rig.Step();

        var forward = rig.MainCamera.Transform.Forward;
        // A positive tilt looks down: y is -sin 10° ≈ -0.174, and cos 10° ≈ 0.985 remains along x,
        // which the next check allows for.
        Assert.Equal(-MathF.Sin(10f * Mathf.Deg2Rad), forward.Y, 4);
        Assert.True(forward.X > 0.98f, "still along the target's forward");
    }

    [Fact]
    public void ATransposerKeepsItsOffsetInTheTargetsFrame()
    {
        var camera = rig.Add<VirtualCamera>("transposer");
        camera.Body = new Transposer { FollowOffset = new Vector3(0, 3, -10) };

        rig.Step();

        // Ten units behind a target facing +x takes x from 10 to 0, and the offset's height takes
        // y from 2 to 5.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), camera.Position) < 1e-4f, camera.Position.ToString());
        Assert.Same(camera.Body, camera.GetStage<Transposer>());
        // No aim was set on this camera, so looking up a stage of that type gives null.
        Assert.Null(camera.GetStage<PointOfView>());
    }
}
