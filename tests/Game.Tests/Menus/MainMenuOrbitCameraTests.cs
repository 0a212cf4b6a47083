/*
 * Drives the main menu's orbit camera with simulated mouse input and checks how drags reach the
 * free-look rig beside it. The constructor builds a rig with its own axis gains, and the helpers
 * set the mouse state and then step one 60 Hz frame, so expected values can be worked out frame by
 * frame. A drag becomes a damped input in pixels, which the rig's axes multiply by their gain.
 * Where a test lets the input run out after the lift, it checks a range instead of one exact
 * angle.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Menus;
using Game.Tests.Interface;
using Kits.CameraRig;

namespace Game.Tests.Menus;

public sealed class MainMenuOrbitCameraTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const float DegreesPerPixel = 0.3f;

    /// <summary>The damping factor of one 60 Hz frame: 1 - e^(-10 / 60).</summary>
    private static readonly float F = 1f - MathF.Exp(-10f * Frame);

    private readonly GameUi ui = new(boot: false);
    private readonly MainMenuOrbitCamera orbit;
    private readonly FreeLookCamera rig;

    public MainMenuOrbitCameraTests()
    {
        var target = new GameObject("Spawn Point");
        var go = new GameObject("MainMenuOrbitCamera");
        // The object stays inactive until the rig has its targets and axis gains, so the orbit
        // camera is first enabled on a configured rig.
        go.SetActive(false);
        rig = go.AddComponent<FreeLookCamera>();
        rig.Follow = target.Transform;
        rig.LookAt = target.Transform;
        rig.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.XAxis.MaxSpeed = DegreesPerPixel;
        rig.YAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.YAxis.MaxSpeed = 0.004f;
        orbit = go.AddComponent<MainMenuOrbitCamera>();
        go.SetActive(true);
        ui.Step(1, Frame);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The step gives the press a frame of its own, so a following move is measured from this
    /// point.
    /// </summary>
    private void Press(Vector2 at)
    {
        ui.World.Input.MousePosition = at;
        ui.World.Input.SetMouseButton(0, true);
        ui.Step(1, Frame);
    }

    private void MoveTo(Vector2 at)
    {
        ui.World.Input.MousePosition = at;
        ui.Step(1, Frame);
    }

    private void Lift()
    {
        ui.World.Input.SetMouseButton(0, false);
        ui.Step(1, Frame);
    }

    [Fact]
    public void TheRigStartsAt140DegreesOnTheMiddleOrbitAimedAMetreAboveTheTarget()
    {
        Assert.Equal(140f, rig.XAxis.Value);
        Assert.Equal(0.5f, rig.YAxis.Value);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, rig.GetRig(i).Aim.TrackedObjectOffset.Y);
        Assert.Same(rig, orbit.freeLook);
    }

    [Fact]
    public void AHundredPixelDragInOneFrameGivesAboutFifteenAndDiesAwayFasterOnceLifted()
    {
        Press(new Vector2(800f, 300f));
        Assert.Equal(Vector3.Zero, orbit.CameraRotationInput);

        MoveTo(new Vector2(900f, 300f));
        // F is about 0.1535, so 100 pixels in one frame give an input of 15.35, and the rig turns
        // 0.3 * 15.35, about 4.6 degrees.
        Assert.Equal(100f * F, orbit.CameraRotationInput.X, 3);
        Assert.Equal(15.35f, orbit.CameraRotationInput.X, 1);
        Assert.Equal(0f, orbit.CameraRotationInput.Y);
        Assert.Equal(140f + DegreesPerPixel * orbit.CameraRotationInput.X, rig.XAxis.Value, 3);

        // Held still: the input eases toward no movement by the damping alone.
        float before = orbit.CameraRotationInput.X;
        MoveTo(new Vector2(900f, 300f));
        Assert.Equal(before * (1f - F), orbit.CameraRotationInput.X, 3);

        // The frame of the lift still counts the finger; from the next one on a further tenth goes each frame.
        Lift();
        before = orbit.CameraRotationInput.X;
        ui.Step(1, Frame);
        Assert.Equal(before * (1f - F) * 0.9f, orbit.CameraRotationInput.X, 3);
        before = orbit.CameraRotationInput.X;
        ui.Step(1, Frame);
        Assert.Equal(before * (1f - F) * 0.9f, orbit.CameraRotationInput.X, 3);
        Assert.Equal(0f, orbit.CameraRotationInput.Z);

        // Damping alone would let the input add up to the full 100 pixels. The extra tenth lost in
        // each frame after the lift cuts the sum to about 74.5, a turn of some 22 degrees, hence
        // the bounds of 60 and 100 pixels.
        ui.Step(60, Frame);
        Assert.False(orbit.IsTurning);
        Assert.InRange(rig.XAxis.Value, 140f + DegreesPerPixel * 60f, 140f + DegreesPerPixel * 100f);
    }

    [Fact]
    public void AVerticalDragMovesTheRigBetweenItsOrbits()
    {
        Press(new Vector2(800f, 300f));
        MoveTo(new Vector2(800f, 400f));
        Lift();
        ui.Step(60, Frame);

        Assert.Equal(140f, rig.XAxis.Value);
        // Lifted straight after the move, the input adds up to about 70 pixels, and 0.004 * 70
        // takes the axis from 0.5 to about 0.78.
        Assert.InRange(rig.YAxis.Value, 0.5f + 0.004f * 60f, 0.5f + 0.004f * 100f);
        Assert.Equal(0f, orbit.GetAxisValue(2));
    }

    [Fact]
    public void ATouchThatStartsOnAMenuButtonTurnsNothing()
    {
        var button = UiFactory.Button(ui.Canvas(), "Options", "Menu.Configuracoes", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(button).Place(Vector2.Zero, new Vector2(300f, 80f), new Vector2(40f, 40f));
        // A step has to pass before the button's screen rectangle is read for the press position.
        ui.Step(1, Frame);
        var onButton = UiFactory.RectOf(button).ScreenRect.Center;

        Press(onButton);
        MoveTo(onButton + new Vector2(100f, 0f));
        MoveTo(onButton + new Vector2(400f, 60f));
        Lift();

        Assert.Equal(Vector3.Zero, orbit.CameraRotationInput);
        Assert.Equal(140f, rig.XAxis.Value);
        Assert.Equal(0.5f, rig.YAxis.Value);
    }

    [Fact]
    public void EveryEnableBringsTheRigBackTo140DegreesOnTheMiddleOrbitWithNoInputLeft()
    {
        Press(new Vector2(800f, 300f));
        MoveTo(new Vector2(1000f, 380f));
        Assert.NotEqual(140f, rig.XAxis.Value);
        Assert.NotEqual(0.5f, rig.YAxis.Value);

        // The button is lifted while the camera is inactive, so the drag is cut off in the middle
        // and its input must not survive the next enable.
        orbit.GameObject.SetActive(false);
        Lift();
        orbit.GameObject.SetActive(true);

        Assert.Equal(140f, rig.XAxis.Value);
        Assert.Equal(0.5f, rig.YAxis.Value);
        Assert.Equal(Vector3.Zero, orbit.CameraRotationInput);
        // Five more frames would show any leftover input as a turn away from 140.
        ui.Step(5, Frame);
        Assert.Equal(140f, rig.XAxis.Value);
    }
}
