/*
 * Taps on boxes in front of a camera and checks which one becomes selected and which callbacks it
 * hears. A tap is aimed by projecting a world point to the screen, then pressing and lifting a
 * finger there over two frames. The selection is static, so it is cleared around each test, while
 * boxes and camera belong to the test's world.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Kits.Gestures;

namespace Kits.Tests.Gestures;

public sealed class TapSelectableTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineWorld world;
    private readonly Camera camera;

    public TapSelectableTests()
    {
        Debug.ConsoleEnabled = false;
        // A selection left by an earlier test would otherwise still be current here, and its box
        // belongs to a world that is gone.
        TapSelection.Reset();
        world = EngineWorld.CreateForTests();
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = eye.AddComponent<Camera>();
    }

    public void Dispose()
    {
        world.Dispose();
        TapSelection.Reset();
    }

    /// <summary>
    /// Records the callbacks in order, so a test sees a missing or repeated call as well as the
    /// final state.
    /// </summary>
    private sealed class Box : TapSelectable
    {
        public List<string> Heard { get; } = new();

        public override void OnSelected(Finger select) => Heard.Add("selected");

        public override void OnDeselected(Finger select) => Heard.Add("deselected");
    }

    private Box BoxAt(Vector3 position, bool trigger = true)
    {
        var go = new GameObject("Box");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        var box = go.AddComponent<Box>();
        // Steps a frame so that the box is part of the running world before a tap is aimed at it.
        world.Step(Frame);
        return box;
    }

    private void TapOn(Vector3 point)
    {
        // Only X and Y of the projected point are used, as a finger has no depth.
        var seen = camera.WorldToScreenPoint(point, world.UI.ScreenSize);
        Tap(new Vector2(seen.X, seen.Y));
    }

    private void Tap(Vector2 at)
    {
        // The press and the release each need a frame of their own here, and the short, unmoved
        // touch then counts as a tap.
        world.Input.SetFinger(2, at);
        world.Step(Frame);
        world.Input.ReleaseFinger(2);
        world.Step(Frame);
    }

    [Fact]
    public void ATapSelectsTheNearestBoxUnderTheFingerAndTheNextTapMovesTheSelection()
    {
        // The camera sits at z = -10, so near and far lie on the same line of sight, 10 and 15
        // away. The box to the side is a solid collider, which shows that triggers and solids can
        // both be selected.
        var near = BoxAt(new Vector3(0f, 0f, 0f));
        var far = BoxAt(new Vector3(0f, 0f, 5f));
        var aside = BoxAt(new Vector3(3f, 0f, 0f), trigger: false);

        TapOn(Vector3.Zero);
        Assert.Equal(["selected"], near.Heard);
        Assert.Empty(far.Heard);
        Assert.True(near.IsSelected);

        TapOn(aside.Transform.Position);
        Assert.Equal(["selected", "deselected"], near.Heard);
        Assert.Equal(["selected"], aside.Heard);
        Assert.Same(aside, TapSelectable.Current);
    }

    [Fact]
    public void ATapOnNothingOrOnADisabledBoxChangesNothing()
    {
        var box = BoxAt(Vector3.Zero);
        // Selects the first box so that the later taps have a selection they could wrongly clear.
        TapOn(Vector3.Zero);
        var off = BoxAt(new Vector3(3f, 0f, 0f));
        off.Enabled = false;

        // A screen corner with no box behind it.
        Tap(new Vector2(5f, 5f));
        TapOn(off.Transform.Position);

        Assert.Equal(["selected"], box.Heard);
        Assert.Empty(off.Heard);
        Assert.Same(box, TapSelectable.Current);
    }

    [Fact]
    public void ATapThatStartsOverTheInterfaceSelectsNothingBehindIt()
    {
        var box = BoxAt(Vector3.Zero);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        // The panel fills the canvas and so covers the point where the box is seen.
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        world.Step(Frame);

        TapOn(Vector3.Zero);

        Assert.Empty(box.Heard);
        Assert.Null(TapSelectable.Current);
    }
}
