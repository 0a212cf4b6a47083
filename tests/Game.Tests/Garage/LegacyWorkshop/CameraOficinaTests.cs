/*
 * Drives the workshop's orbit camera with simulated fingers and fixed time steps and checks the
 * angles it ends at. The constructor builds the tree the rig expects, a root with a yaw pivot, a
 * pitch pivot below it and the camera below that, and steps once so the rig starts. Drags go
 * through the world's input, while focus tests call the rig or set its fields directly. The rig is
 * also a single static instance, which the last test relies on.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Game.Garage;
using Kits.CameraRig;

namespace Game.Tests.Garage.LegacyWorkshop;

public sealed class CameraOficinaTests : IDisposable
{
    /// <summary>
    /// The expected yaw values rest on this step: at 40 degrees per second and pixel, a pixel is
    /// worth 40/60 of a degree in one frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld world = new();
    private readonly CameraOficina rig;
    private readonly VirtualCamera eye;

    public CameraOficinaTests()
    {
        var root = new GameObject("CameraOficina");
        // Kept inactive while the children are added, so the rig finds the whole tree when it
        // wakes. The rig takes its pivots as first children, so another child placed before them
        // would be taken instead.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var yaw = Child(root.Transform, "Horizontal");
        var pitch = Child(yaw, "Vertical");
        var camera = Child(pitch, "Camera");
        camera.LocalPosition = new Vector3(0f, 0f, -10f);
        eye = camera.GameObject.AddComponent<VirtualCamera>();
        rig = root.AddComponent<CameraOficina>();
        root.SetActive(true);
        world.World.Step(Frame);
    }

    public void Dispose() => world.Dispose();

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>One finger moved by <paramref name="delta"/> pixels over one frame.</summary>
    private void Drag(Vector2 delta, int finger = 1)
    {
        // The first step puts the finger down without movement, the second holds the whole delta
        // and the third lifts it. The drag therefore counts for exactly one frame.
        var from = new Vector2(640f, 360f);
        world.World.Input.SetFinger(finger, from);
        world.World.Step(Frame);
        world.World.Input.SetFinger(finger, from + delta);
        world.World.Step(Frame);
        world.World.Input.ReleaseFinger(finger);
        world.World.Step(Frame);
    }

    private static float YawOf(Transform pivot) => QuaternionEx.ToEuler(pivot.LocalRotation).Y;

    [Fact]
    public void TheRigTakesItsPivotsAndCameraWhenItStarts()
    {
        Assert.Same(rig.Transform.GetChild(0), rig.horizontal);
        Assert.Same(rig.horizontal!.GetChild(0), rig.vertical);
        Assert.Same(eye, rig.cam);
        Assert.Same(rig, CameraOficina.Instance);
    }

    // yaw before, pixels dragged | yaw after (degrees per pixel: 40 x 1/60)
    [Theory]
    [InlineData(355f, 15f, 5f)]
    [InlineData(-355f, -15f, -5f)]
    [InlineData(100f, 15f, 110f)]
    public void TheYawPassesAFullTurnAndGoesOnWithoutAJump(float before, float pixels, float after)
    {
        // 15 pixels are 15 x 40/60 = 10 degrees. From 355 that makes 365, kept as 5; from -355 it
        // makes -365, kept as -5 with its sign; 100 becomes 110 and is not wrapped.
        rig.currentRotationHorizontal = before;
        Drag(new Vector2(pixels, 0f));

        Assert.Equal(after, rig.currentRotationHorizontal, 3);
        // The pivot stands where one more step past the turn would have put it.
        Assert.True(QuaternionEx.Angle(rig.horizontal!.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (before + pixels * 40f / 60f) * Mathf.Deg2Rad)) < 0.01f);
    }

    // pixels dragged down the screen | pitch reached
    [Theory]
    [InlineData(-2000f, -30f)]
    [InlineData(2000f, 30f)]
    public void ThePitchStopsAtThirtyDegreesEitherWay(float pixelsDown, float pitch)
    {
        Drag(new Vector2(0f, pixelsDown));

        Assert.Equal(pitch, rig.currentRotationVertical, 3);
        // The angle between two rotations has no sign, so this checks the pivot's size of turn
        // only; the line above checks the direction.
        Assert.Equal(MathF.Abs(pitch), QuaternionEx.Angle(rig.vertical!.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void TwoFingersTurnNothing()
    {
        // Both fingers move by the same (60, 40) and stay 200 pixels apart, a movement that would
        // turn the rig on both axes if one finger made it.
        world.World.Input.SetFinger(1, new Vector2(500f, 300f));
        world.World.Input.SetFinger(2, new Vector2(700f, 300f));
        world.World.Step(Frame);
        world.World.Input.SetFinger(1, new Vector2(560f, 340f));
        world.World.Input.SetFinger(2, new Vector2(760f, 340f));
        world.World.Step(Frame);

        Assert.Equal(0f, rig.currentRotationHorizontal);
        Assert.Equal(0f, rig.currentRotationVertical);
    }

    [Fact]
    public void AFocusTurnsTheRigTowardTheObjectAndEndsExactlyAtThreeTenthsOfASecond()
    {
        // The rig starts out turned, so that the reset of the yaw can be seen. The focus call has
        // to clear the value at once, before any step.
        rig.currentRotationHorizontal = 50f;
        world.World.Step(Frame);
        var target = new GameObject("Selector").Transform;
        target.Position = new Vector3(4f, 0.6f, 3f);

        rig.FocusOnObject(target);
        Assert.Same(target, rig.focusedTransform);
        Assert.Equal(0f, rig.currentRotationHorizontal);

        // Half of the 0.3 seconds, then 0.2 more to pass the end at 0.35. The halfway rotation
        // must still be over a degree off, so a rig that jumps straight to its goal fails.
        world.World.StepSeconds(0.15f, Frame);
        var halfway = rig.Transform.Rotation;
        world.World.StepSeconds(0.2f, Frame);

        // The direction runs from the object to the rig: (-4, 1, -3), flattened to (-4, 0, -3) so
        // that the root turns about the vertical axis alone.
        var away = rig.Transform.Position - target.Position;
        away.Y = 0f;
        var expected = QuaternionEx.LookRotation(away);
        Assert.True(QuaternionEx.Angle(halfway, expected) > 1f);
        Assert.Equal(expected, rig.Transform.Rotation);
        // The root is 1 m above the selector 5 m off: the pitch heads for minus half that elevation, its last step
        // taken a frame before the end.
        float elevation = MathF.Atan2(1f, 5f) * Mathf.Rad2Deg;
        // The elevation is atan(1/5), about 11.3 degrees, so the goal is about -5.65. The
        // tolerance of 0.4 leaves room for the last step not taken.
        Assert.Equal(-0.5f * elevation, rig.currentRotationVertical, 0.4f);
        Assert.Equal(Quaternion.Identity, rig.horizontal!.LocalRotation);
    }

    [Fact]
    public void ANewFocusReplacesTheOneUnderWay()
    {
        var first = new GameObject("First").Transform;
        first.Position = new Vector3(5f, 1.6f, 0f);
        var second = new GameObject("Second").Transform;
        second.Position = new Vector3(0f, 1.6f, 5f);

        rig.FocusOnObject(first);
        world.World.StepSeconds(0.1f, Frame);
        // The first focus is a third of the way through here. The 0.4 seconds that follow outlast
        // a full turn, so a first turn still running would show in the end rotation.
        rig.FocusOnObject(second);
        world.World.StepSeconds(0.4f, Frame);

        Assert.Same(second, rig.focusedTransform);
        Assert.Equal(QuaternionEx.LookRotation(new Vector3(0f, 0f, -5f)), rig.Transform.Rotation);
    }

    [Fact]
    public void WithLookAtFocusTheCameraTurnsToTheObjectAndWithoutItBackToTheRig()
    {
        var target = new GameObject("Selector").Transform;
        target.Position = new Vector3(2f, 1.6f, 0f);
        // The field is set directly and not through FocusOnObject, so no turn of the root is
        // started and the camera's own turn is what gets tested.
        rig.focusedTransform = target;
        rig.lookAtFocus = true;
        world.World.StepSeconds(1f, Frame);
        var toTarget = Vector3.Normalize(target.Position - eye.Transform.Position);
        // A dot product above 0.999 means the camera points within about 2.6 degrees of the
        // object.
        Assert.True(Vector3.Dot(eye.Transform.Forward, toTarget) > 0.999f);

        rig.lookAtFocus = false;
        world.World.StepSeconds(1f, Frame);
        Assert.True(QuaternionEx.Angle(eye.Transform.LocalRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void ASecondRigSwitchesItselfOff()
    {
        var second = new GameObject("Second rig");
        second.SetActive(false);
        // Added while its object is inactive, so the component first wakes at SetActive below. The
        // check follows without a step, so it must switch itself off during that call.
        second.AddComponent<CameraOficina>();
        second.SetActive(true);

        Assert.False(second.ActiveSelf);
        Assert.Same(rig, CameraOficina.Instance);
    }
}
