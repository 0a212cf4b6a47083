/*
 * Checks the orbit camera's distance, follow point and far clip, with the truck alone and with a
 * trailer. The constructor selects camera 0 and steps once; Couple and Zoom then change the
 * situation, and further steps let the one-second glide between the two distances run. Truck and
 * trailer each keep a distance of their own, and expected values are compared both with the
 * camera's fields and with the radius on the rig. A second class repeats the far clip check in a
 * scene without a settings manager.
 */
using System.Numerics;
using Engine.Objects;
using Game.Menus;
using Game.Vehicles.Cameras;
using Kits.CameraRig;

namespace Game.Tests.Vehicles.Cameras;

public sealed class TruckOrbitCameraTests : IDisposable
{
    private readonly TruckCameraScene scene = new();

    public TruckOrbitCameraTests()
    {
        scene.Changer.SetCamera(0);
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    private TruckOrbitCamera Orbit => scene.Orbit;

    /// <summary>
    /// The radius the rig really uses, so a test can tell that a distance was passed on and not
    /// just stored.
    /// </summary>
    private float MiddleRadius => scene.OrbitRig.Orbits[FreeLookCamera.MiddleRig].Radius;

    private void Couple()
    {
        var trailer = scene.TrailerBehind();
        // The trailer gets a frame to start its components before the hitch takes hold of it.
        scene.Step();
        scene.Hitch.AttachTrailer(trailer);
    }

    private void Zoom(float metres)
    {
        scene.Input.Zoom = metres;
        scene.Step();
        // Zoom is added for each frame it is set, so it is cleared after one to count once.
        scene.Input.Zoom = 0f;
    }

    [Fact]
    public void TheOrbitCameraIsFirstAndDrivesTheMainCameraBehindTheTruck()
    {
        Assert.Same(scene.OrbitRig, scene.Brain.ActiveCamera);
        Assert.False(scene.CabObject.ActiveSelf);
        var truck = scene.Truck.Transform;
        var fromTruck = scene.MainCamera.Transform.Position - truck.Position;
        Assert.True(Vector3.Dot(fromTruck, truck.Forward) < -10f, $"behind the truck: {fromTruck}");
        Assert.True(Vector3.Dot(scene.MainCamera.Transform.Forward, truck.Forward) > 0.9f, "looking the truck's way");
        Assert.Equal(Orbit.fov, scene.MainCamera.FieldOfView);
    }

    [Fact]
    public void TheTruckAloneStartsAtItsDefaultDistanceOnTheThreeOrbits()
    {
        Assert.Equal(TruckOrbitCamera.CameraType.Truck, Orbit.cameraType);
        Assert.Equal(12f, Orbit.currentDistance);
        var orbits = scene.OrbitRig.Orbits;
        // The top orbit has half the distance and the bottom one 0.8 of it: 6 m and 9.6 m for 12
        // m.
        Assert.Equal(6f, orbits[FreeLookCamera.TopRig].Radius);
        Assert.Equal(12f, orbits[FreeLookCamera.MiddleRig].Radius);
        Assert.Equal(9.6f, orbits[FreeLookCamera.BottomRig].Radius, 4);
    }

    /// <summary>
    /// The truck alone starts at 12 m and stays within 10 to 18; with a trailer the start is 18 m
    /// and the range 14 to 24. The steps of 20 overshoot to reach the limits, while 3 and -1 land
    /// inside, at 15 and 17.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 18f)]
    [InlineData(false, -20f, 10f)]
    [InlineData(false, 3f, 15f)]
    [InlineData(true, 20f, 24f)]
    [InlineData(true, -20f, 14f)]
    [InlineData(true, -1f, 17f)]
    public void ZoomStaysWithinTheSetInForce(bool trailer, float zoom, float expected)
    {
        if (trailer)
        {
            Couple();
            // Zoom is ignored during the glide, so the one second has to be over first.
            scene.StepSeconds(1.1f);
        }

        Zoom(zoom);

        Assert.Equal(expected, Orbit.currentDistance, 4);
        Assert.Equal(expected, MiddleRadius, 4);
    }

    [Fact]
    public void CouplingGlidesToTheTrailerDistanceInOneSecondWhileTheFollowPointMovesSevenMetresBack()
    {
        // 12 - 5 would be 7, which is held at the lower limit of 10. The glide therefore runs from
        // 10 to 18 m and passes near 14 m halfway, with the follow point near -3.5.
        Zoom(-5f);
        Assert.Equal(10f, Orbit.currentDistance);

        Couple();
        scene.StepSeconds(0.5f);
        Assert.True(Orbit.transiting);
        Assert.InRange(MiddleRadius, 12f, 16f);
        Assert.InRange(Orbit.followTarget!.LocalPosition.Z, -5f, -2f);

        scene.StepSeconds(0.55f);
        Assert.False(Orbit.transiting);
        Assert.Equal(TruckOrbitCamera.CameraType.Trailer, Orbit.cameraType);
        Assert.Equal(18f, MiddleRadius, 4);
        Assert.Equal(-7f, Orbit.followTarget.LocalPosition.Z);
    }

    [Fact]
    public void UncouplingGlidesBackToTheTrucksLastZoomedDistanceAndToTheTruck()
    {
        // The truck's distance becomes 12 + 4 = 16 and the trailer's 18 + 3 = 21. Uncoupling must
        // return to 16 and still remember 21 for the trailer.
        Zoom(4f);
        Couple();
        scene.StepSeconds(1.1f);
        Zoom(3f);
        Assert.Equal(21f, Orbit.currentDistance, 4);

        scene.Hitch.Detach();
        scene.StepSeconds(1.1f);

        Assert.Equal(TruckOrbitCamera.CameraType.Truck, Orbit.cameraType);
        Assert.Equal(16f, MiddleRadius, 4);
        Assert.Equal(Vector3.Zero, Orbit.followTarget!.LocalPosition);
        Assert.Equal(21f, Orbit.currentDistanceTrailer, 4);
    }

    [Fact]
    public void ZoomDuringTheGlideIsIgnored()
    {
        Couple();
        scene.StepSeconds(0.3f);

        // Zoom is held for many frames here; if even one of them counted, one of the stored
        // distances would leave its default of 18 or 12.
        scene.Input.Zoom = 5f;
        scene.StepSeconds(0.3f);
        scene.Input.Zoom = 0f;
        scene.StepSeconds(0.5f);

        Assert.Equal(18f, Orbit.currentDistanceTrailer);
        Assert.Equal(12f, Orbit.currentDistanceTruck);
        Assert.Equal(18f, MiddleRadius, 4);
    }

    [Fact]
    public void SwitchingBackToTheOrbitCameraGlidesAgainToThePresentCoupling()
    {
        Couple();
        scene.StepSeconds(1.1f);

        // With two cameras, two changes lead to the cab and back to the orbit.
        scene.Changer.NextCamera();
        scene.Step();
        scene.Changer.NextCamera();
        scene.Step();

        // Coming back starts the glide afresh although the coupling has not changed, so the
        // distance is checked after it has run out.
        Assert.True(Orbit.transiting);
        scene.StepSeconds(1.1f);
        Assert.Equal(TruckOrbitCamera.CameraType.Trailer, Orbit.cameraType);
        Assert.Equal(18f, MiddleRadius, 4);
    }

    [Fact]
    public void TheFarClipIsTheRenderDistanceAndFollowsItsChanges()
    {
        Assert.Equal(100f, scene.OrbitRig.Lens.FarClipPlane);
        Assert.Equal(100f, scene.MainCamera.FarClip);

        SettingsManager.CurrentSettings!.renderDistance = 320f;
        SettingsManager.Instance!.ApplyAllSettings();
        scene.Step();

        Assert.Equal(320f, scene.MainCamera.FarClip);
    }
}

/// <summary>
/// Kept as a class of its own because the scene is built with the test instance, and this one must
/// have no settings manager.
/// </summary>
public sealed class TruckCamerasWithoutSettingsTests : IDisposable
{
    private readonly TruckCameraScene scene = new(withSettings: false);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Index 0 is the orbit camera and 1 the cab camera; both must fall back to the same distance.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithNoSettingsRecordTheFarClipIs150Metres(int camera)
    {
        scene.Changer.SetCamera(camera);
        scene.Step();

        Assert.Null(SettingsManager.CurrentSettings);
        Assert.Equal(150f, scene.MainCamera.FarClip);
    }
}
