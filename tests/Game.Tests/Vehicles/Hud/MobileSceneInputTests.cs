/*
 * Checks how touches on the open scene become camera input: one finger dragged turns, two fingers
 * pinched zoom, a double tap resets. Finger places a touch by id, and a stepped frame has to pass
 * before the next placement counts as movement. The tests then read View, which holds raw values
 * in fields and gives the final answer through methods that also take account of sensitivity and
 * game state.
 */
using System.Numerics;
using Game.Core;
using GameInput;
using Kits.VehiclePhysics.Input;

namespace Game.Tests.Vehicles.Hud;

public sealed class MobileSceneInputTests : IDisposable
{
    private readonly HudRig rig = new();

    public void Dispose() => rig.Dispose();

    private MobileSceneInputController View => rig.Hud.GetComponentInChildren<MobileSceneInputController>(includeInactive: true)!;

    /// <summary>
    /// Using the same id again moves that finger; a new id adds another one.
    /// </summary>
    private void Finger(int id, float x, float y) => rig.Ui.World.Input.SetFinger(id, new Vector2(x, y));

    [Fact]
    public void AFingerDraggedOverTheSceneTurnsTheCameraBySensitivityTimesMovement()
    {
        rig.ChangeSettings(s => s.cameraSensitivity = 2f);
        Finger(1, 600, 300);
        rig.Ui.Step();
        Finger(1, 612, 296);
        rig.Ui.Step();

        // The finger moved 612 - 600 = 12 and 296 - 300 = -4. The field keeps that raw movement,
        // and the method multiplies it by the sensitivity of 2.
        Assert.Equal(new Vector2(12, -4), View.CameraRotationValue);
        Assert.Equal(new Vector2(24, -8), View.CameraRotation());
        Assert.Equal(new Vector2(24, -8), InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraRotation()));
    }

    [Fact]
    public void AFingerThatStartedOnTheControlsDoesNotTurnTheCamera()
    {
        // Where the touch begins decides who owns it, so the later 30 pixel move is ignored by the
        // camera.
        var wheel = rig.Input.steeringWheel!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        Finger(1, wheel.X, wheel.Y);
        rig.Ui.Step();
        Finger(1, wheel.X + 30, wheel.Y);
        rig.Ui.Step();

        Assert.Equal(Vector2.Zero, View.CameraRotation());
    }

    [Fact]
    public void ATwoFingerPinchZoomsAndHoldsTheCameraTurnUntilItEnds()
    {
        Finger(1, 600, 300);
        Finger(2, 700, 300);
        rig.Ui.Step();
        // Both fingers shift by 10 and their gap stays 100, so this is a turn of 10, not a pinch
        // and not a sum of 20.
        Finger(1, 610, 300);
        Finger(2, 710, 300);
        rig.Ui.Step();
        Assert.Equal(new Vector2(10, 0), View.CameraRotationValue);

        // The gap grows from 100 to 160, which makes it a pinch. Zooming in is negative, and the
        // rotation keeps its last value of 10.
        Finger(1, 580, 300);
        Finger(2, 740, 300);
        rig.Ui.Step();

        Assert.True(View.CameraZoom() < -0.05f, $"spreading the fingers zooms in ({View.CameraZoom()})");
        Assert.Equal(new Vector2(10, 0), View.CameraRotationValue);

        // Lifting one finger ends the pinch although the other still touches.
        rig.Ui.World.Input.ReleaseFinger(2);
        rig.Ui.Step(2);
        Assert.Equal(0f, View.CameraZoom());
        Assert.Equal(Vector2.Zero, View.CameraRotationValue);
    }

    [Fact]
    public void ADoubleTapOnTheSceneResetsTheCameraUntilThatFingerExpires()
    {
        for (int i = 0; i < 2; i++)
        {
            Finger(1, 640, 250);
            rig.Ui.Step(2);
            rig.Ui.World.Input.ReleaseFinger(1);
            rig.Ui.Step(2);
        }
        Assert.True(View.CameraReset());

        rig.Ui.Wait(0.5f);
        Assert.False(View.CameraReset());
    }

    [Fact]
    public void ADoubleTapOnTheInterfaceDoesNotResetTheCamera()
    {
        // Repeats the tap rhythm of the previous test, so the position is what makes the
        // difference.
        var at = rig.Input.hornButton!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        for (int i = 0; i < 2; i++)
        {
            Finger(1, at.X, at.Y);
            rig.Ui.Step(2);
            rig.Ui.World.Input.ReleaseFinger(1);
            rig.Ui.Step(2);
        }

        Assert.False(View.CameraReset());
    }

    [Fact]
    public void WhileAScreenCoversTheDriveCameraTurnAndZoomAnswerZero()
    {
        View.CameraRotationValue = new Vector2(5, 5);
        View.CameraZoomValue = 1f;
        // Proves the values answer before the pause; no frame runs afterwards, so the methods must
        // check the state when called.
        Assert.NotEqual(Vector2.Zero, View.CameraRotation());

        GameStateManager.Instance.SetState(GameState.Paused);

        Assert.Equal(Vector2.Zero, View.CameraRotation());
        Assert.Equal(0f, View.CameraZoom());
    }

    [Fact]
    public void TheCameraButtonAsksForTheNextCameraOnce()
    {
        rig.Press(View.changeCameraButton!, 4);
        // The request lasts for one frame and then clears.
        Assert.True(View.ChangeCamera());
        rig.Ui.Step();
        Assert.False(View.ChangeCamera());
    }
}
