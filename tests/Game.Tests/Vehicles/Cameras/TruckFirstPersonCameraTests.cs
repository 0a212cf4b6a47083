/*
 * Checks the cab camera: where the eye sits, when it moves to the side window, how a reset centres
 * the view, and how far cab motion may bob and tilt the head. The constructor switches to camera 1
 * and steps once, so every test starts with the cab camera live. Tests feed input through Turn or
 * displace HeadPoint, step the scene, and then read the camera's state and its rig components.
 */
using System.Numerics;
using Engine.Objects;
using Game.Vehicles.Cameras;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using static Game.Vehicles.Cameras.TruckFirstPersonCamera;

namespace Game.Tests.Vehicles.Cameras;

public sealed class TruckFirstPersonCameraTests : IDisposable
{
    private readonly TruckCameraScene scene = new();

    public TruckFirstPersonCameraTests()
    {
        scene.Changer.SetCamera(1);
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    private TruckFirstPersonCamera Cab => scene.Cab;

    private PointOfView Look => Cab.FirstPersonLook!;

    private ThirdPersonFollow Eye => Cab.FirstPersonFollow!;

    /// <summary>
    /// The point the cab rig follows. Moving it by hand imitates a shaking cab without needing
    /// rough ground.
    /// </summary>
    private Transform HeadPoint => scene.CabRig.Follow!;

    /// <summary>Turns the view by one frame of drag input (degrees, since the look axes add the input as it comes).</summary>
    private void Turn(float degrees)
    {
        scene.Input.Rotation = new Vector2(degrees, 0f);
        scene.Step();
        // Cleared after one frame, as the same input would otherwise turn the view again on each
        // later step.
        scene.Input.Rotation = Vector2.Zero;
    }

    [Fact]
    public void TheCabCameraSeesFromTheDriversSeatThroughTheWindscreen()
    {
        Assert.Same(scene.CabRig, scene.Brain.ActiveCamera);
        Assert.False(scene.OrbitObject.ActiveSelf);
        var eye = scene.Truck.Transform.InverseTransformPoint(scene.MainCamera.Transform.Position);
        Assert.True(Vector3.Distance(Game.Content.TruckTemplates.CabCameraPoint, eye) < 0.01f, $"eye at {eye}");
        // Straight ahead, tilted down by the seat's rest pitch so the dials are in sight.
        var forward = scene.MainCamera.Transform.Forward;
        // The two dot products bracket the downward tilt: less than SeatPitch plus one degree from
        // the truck's forward, and more than SeatPitch minus one degree below its horizontal.
        Assert.True(Vector3.Dot(forward, scene.Truck.Transform.Forward) > MathF.Cos((TruckFirstPersonCamera.SeatPitch + 1f) * MathF.PI / 180f));
        Assert.True(Vector3.Dot(forward, scene.Truck.Transform.Up) < -MathF.Sin((TruckFirstPersonCamera.SeatPitch - 1f) * MathF.PI / 180f), $"forward {forward}");
        Assert.True(scene.Truck.CameraInsideVehicle);
        Assert.Equal(FirstPersonState.POV, Cab.firstPersonState);
    }

    [Fact]
    public void LookingFarLeftMovesTheEyeToTheWindowAtOneUnitPerSecondAndLookingRightBringsItBack()
    {
        // At -79 degrees the view stays in the seat; two more make -81 and move it to the window,
        // so the limit lies between them.
        Turn(-79f);
        scene.Step(5);
        Assert.Equal(FirstPersonState.POV, Cab.firstPersonState);

        Turn(-2f);
        Assert.Equal(FirstPersonState.Window, Cab.firstPersonState);
        // CameraSide runs from 0.5 to 0 at one unit per second: about 0.25 is left after 0.25 s,
        // and after 0.55 s it has arrived.
        scene.StepSeconds(0.25f);
        Assert.InRange(Eye.CameraSide, 0.2f, 0.3f);
        scene.StepSeconds(0.3f);
        Assert.Equal(0f, Eye.CameraSide);
        Assert.Equal(0.3f, Eye.ShoulderOffset.Z, 4);
        Assert.False(scene.Truck.CameraInsideVehicle);

        // From -81 the view comes to -11 and the window still holds; 12 more make +1 and bring the
        // seat back. The way back thus has a different limit from the way out, which stops the eye
        // flickering between the two places.
        Turn(70f);
        Assert.Equal(FirstPersonState.Window, Cab.firstPersonState);
        Turn(12f);
        Assert.Equal(FirstPersonState.POV, Cab.firstPersonState);
        scene.StepSeconds(0.6f);
        Assert.Equal(0.5f, Eye.CameraSide);
        Assert.Equal(0f, Eye.ShoulderOffset.Z);
        Assert.True(scene.Truck.CameraInsideVehicle);
    }

    /// <summary>
    /// The first angle resets from the seat and the second from beyond the window limit; both must
    /// end in the seat.
    /// </summary>
    [Theory]
    [InlineData(-60f)]
    [InlineData(-120f)]
    public void AResetReCentresTheViewWithinItsTimeAndKeepsTheSeat(float lookedAt)
    {
        Turn(lookedAt);
        scene.Input.Reset = true;
        scene.Step();

        scene.StepSeconds(RecenteringTime);

        // The axis has reached zero while the recentering flag is still set; the flag and the
        // axis's own recentering are checked again 1.1 s later.
        Assert.Equal(0f, Look.HorizontalAxis.Value);
        Assert.True(Cab.recentering);
        scene.StepSeconds(0.1f);
        Assert.Equal(FirstPersonState.POV, Cab.firstPersonState);
        scene.StepSeconds(1f);
        Assert.False(Cab.recentering);
        Assert.False(Look.HorizontalAxis.Recentering.Enabled);
    }

    [Fact]
    public void TheHeadBobAndTiltStayWithinTheirLimitsAndSettleOnASteadyCab()
    {
        var rest = HeadPoint.LocalPosition;
        for (int i = 0; i < 240; i++)
        {
            // The head jumps 8 m between frames, far more than a real cab would, to push bob and
            // tilt against their limits.
            HeadPoint.LocalPosition = rest + new Vector3(0, i % 2 == 0 ? 4f : -4f, 0);
            scene.Step();
            Assert.InRange(Eye.ShoulderOffset.Y, -0.5f, 0.5f);
            Assert.InRange(Cab.recomposer!.Tilt, -30f, 30f);
        }
        // Reaching exactly 30 shows that the clamp was hit, so the range checks in the loop were
        // not passed by small movements.
        Assert.Equal(30f, MathF.Abs(Cab.recomposer!.Tilt));

        HeadPoint.LocalPosition = rest;
        scene.StepSeconds(4f);
        Assert.Equal(0f, Eye.ShoulderOffset.Y, 3);
        Assert.Equal(0f, Cab.recomposer.Tilt, 2);
    }

    [Fact]
    public void BackInTheCabTheHeadStartsAtRestWhereverTheCabWent()
    {
        var rest = HeadPoint.LocalPosition;
        for (int i = 0; i < 60; i++)
        {
            HeadPoint.LocalPosition = rest + new Vector3(0, i * 0.05f, 0);
            scene.Step();
        }
        scene.Changer.NextCamera();
        scene.Step();
        // The head point moves from 2.95 m to 9 m above rest while the orbit camera is on. Had the
        // cab camera kept its earlier position or speed, this jump would show up as bob and tilt.
        HeadPoint.LocalPosition = rest + new Vector3(0, 9f, 0);
        scene.Changer.NextCamera();

        scene.Step(2);

        // Only the truck settling on its springs moves the head now.
        Assert.InRange(Eye.ShoulderOffset.Y, -1e-3f, 1e-3f);
        Assert.InRange(Cab.recomposer!.Tilt, -0.01f, 0.01f);
    }

    [Fact]
    public void TheCabsLensTakesTheRenderDistance()
    {
        Assert.Equal(100f, scene.CabRig.Lens.FarClipPlane);
        Assert.Equal(100f, scene.MainCamera.FarClip);
    }
}
