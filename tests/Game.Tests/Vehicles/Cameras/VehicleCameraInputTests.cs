/*
 * Checks how view input reaches the truck cameras: mouse drags scaled by the sensitivity setting,
 * and the scene's rotation input read axis by axis. Drag plays a whole gesture on the simulated
 * mouse, and the tests then read the angles of the orbit or cab rig. Each test selects its camera
 * first, because the other one is switched off and must not react.
 */
using System.Numerics;
using Game.Menus;
using Game.Vehicles.Cameras;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles.Cameras;

public sealed class VehicleCameraInputTests : IDisposable
{
    private readonly TruckCameraScene scene = new();

    public void Dispose() => scene.Dispose();

    private void Drag(Vector2 pixels)
    {
        var input = scene.Game.World.Input;
        input.MousePosition = new Vector2(600, 300);
        input.SetMouseButton(CameraMouseDrag.DragButton, true);
        // A frame with the button down and the pointer still lets the drag begin at this position,
        // so the next frame measures just the given pixels.
        scene.Step();
        input.MousePosition += pixels;
        scene.Step();
        input.SetMouseButton(CameraMouseDrag.DragButton, false);
        scene.Step();
    }

    /// <summary>
    /// At sensitivity 1 a pixel turns the orbit by 0.3 degrees: 100 pixels give 30, half the
    /// sensitivity gives 15, and -50 pixels at double give -30.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 30f)]
    [InlineData(0.5f, 100f, 15f)]
    [InlineData(2f, -50f, -30f)]
    public void ADragTurnsTheOrbitByTheCameraSensitivity(float sensitivity, float pixels, float degrees)
    {
        SettingsManager.CurrentSettings!.cameraSensitivity = sensitivity;
        SettingsManager.Instance!.ApplyAllSettings();
        scene.Changer.SetCamera(0);
        scene.Step();

        Drag(new Vector2(pixels, 0f));

        var drag = scene.OrbitObject.GetComponent<CameraMouseDrag>()!;
        Assert.Equal(VehicleCameraGameSettings.rotationSensitivityX_Factor * sensitivity, drag.HorizontalRotationSensitivity, 5);
        Assert.Equal(VehicleCameraGameSettings.rotationSensitivityY_Factor * sensitivity, drag.VerticalRotationSensitivity, 5);
        Assert.Equal(degrees, scene.OrbitRig.XAxis.Value, 3);
    }

    [Fact]
    public void ADragInTheCabLooksAboutAndTheOrbitStaysPut()
    {
        scene.Changer.SetCamera(1);
        scene.Step();

        Drag(new Vector2(-100f, 20f));

        var look = scene.Cab.FirstPersonLook!;
        Assert.Equal(-30f, look.HorizontalAxis.Value, 3);
        // The vertical axis starts from the seat's pitch and not from zero, so the drag is added
        // to it.
        Assert.Equal(TruckFirstPersonCamera.SeatPitch + 20f * 1.8f * CameraMouseDrag.RotationPerPixel, look.VerticalAxis.Value, 3);
        Assert.Equal(0f, scene.OrbitRig.XAxis.Value);
    }

    /// <summary>
    /// Axis 0 is the rotation's X and axis 1 its Y; axis 2 has no part in it and stays zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, -4f)]
    [InlineData(2, 0f)]
    public void TheRotationInputIsHandedOverAxisByAxis(int axis, float expected)
    {
        scene.Changer.SetCamera(0);
        scene.Input.Rotation = new Vector2(3f, -4f);
        scene.Step();

        Assert.Equal(expected, scene.OrbitObject.GetComponent<VehicleOrbitCameraInput>()!.GetAxisValue(axis));
    }
}
