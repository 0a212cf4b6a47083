/*
 * Feeds made-up touches and mouse clicks into a test world and checks the taps, pinch ratios and
 * movements read from them. Input set between two steps is seen by the next step, so a movement
 * takes one step at the old position and one at the new. Tap and expiry events are collected in
 * two lists, in the order they arrive. The finger filter is asked after a step and reports the
 * fingers of that frame.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Kits.Gestures;

namespace Kits.Tests.Gestures;

public sealed class GestureTests : IDisposable
{
    private readonly EngineWorld world;
    private readonly List<(int finger, int taps)> taps = new();
    private readonly List<int> expired = new();

    public GestureTests()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
        Kits.Gestures.Gestures.OnFingerTap += OnTap;
        Kits.Gestures.Gestures.OnFingerExpired += OnExpired;
    }

    /// <summary>
    /// The events are static and outlive the test, so handlers left on them would go on receiving
    /// taps from later worlds.
    /// </summary>
    public void Dispose()
    {
        Kits.Gestures.Gestures.OnFingerTap -= OnTap;
        Kits.Gestures.Gestures.OnFingerExpired -= OnExpired;
        world.Dispose();
    }

    private void OnTap(Finger f) => taps.Add((f.Index, f.TapCount));

    private void OnExpired(Finger f) => expired.Add(f.Index);

    [Theory]
    [InlineData(-1f, 0.016f, 1f)]
    [InlineData(0f, 0.016f, 0f)]
    [InlineData(15f, 1f / 60f, 0.221199f)]
    [InlineData(10f, 0.1f, 0.632121f)]
    public void The_damping_factor_is_one_minus_e_to_the_minus_speed_times_time(float speed, float dt, float expected)
    {
        // 15 × 1/60 = 0.25 gives 1 - e^-0.25 = 0.221199, and 10 × 0.1 = 1 gives 0.632121. A
        // negative speed is a case of its own: it yields 1, the whole way at once, where the
        // formula would give a negative number.
        Assert.Equal(expected, Kits.Gestures.Gestures.DampenFactor(speed, dt), 5);
    }

    [Fact]
    public void Two_fingers_moving_apart_give_a_pinch_ratio_below_one_and_their_centre_movement()
    {
        var input = world.Input;
        input.SetFinger(1, new Vector2(500, 300));
        input.SetFinger(2, new Vector2(700, 300));
        world.Step();
        input.SetFinger(1, new Vector2(450, 310));
        input.SetFinger(2, new Vector2(750, 310));
        world.Step();

        var fingers = new FingerFilter().UpdateAndGetFingers();

        Assert.Equal(2, fingers.Count);
        // The fingers go from 200 to 300 apart, so their distance to the centre grows from 100 to
        // 150 and the ratio is old over new, 0.6667. The centre moves from (600, 300) to (600,
        // 310), hence a movement of (0, 10).
        Assert.Equal(100f / 150f, Kits.Gestures.Gestures.GetPinchRatio(fingers), 4);
        Assert.Equal(new Vector2(0, 10), Kits.Gestures.Gestures.GetScreenDelta(fingers));
    }

    [Fact]
    public void One_finger_has_no_pinch_and_no_fingers_no_movement()
    {
        world.Input.SetFinger(1, new Vector2(100, 100));
        world.Step();
        world.Input.SetFinger(1, new Vector2(130, 100));
        world.Step();

        var one = new FingerFilter().UpdateAndGetFingers();
        // A ratio of 1 means no zoom, so callers can multiply by it without checking the finger
        // count.
        Assert.Equal(1f, Kits.Gestures.Gestures.GetPinchRatio(one));
        Assert.Equal(new Vector2(30, 0), Kits.Gestures.Gestures.GetScreenDelta(one));
        Assert.Equal(Vector2.Zero, Kits.Gestures.Gestures.GetScreenDelta(Array.Empty<Finger>()));
    }

    [Fact]
    public void The_mouse_is_finger_zero_and_a_quick_double_click_is_a_double_tap_that_expires_later()
    {
        var input = world.Input;
        input.MousePosition = new Vector2(400, 400);
        for (int i = 0; i < 2; i++)
        {
            input.SetMouseButton(0, true);
            world.StepFrames(3);
            input.SetMouseButton(0, false);
            world.StepFrames(3);
        }

        // Both taps are reported as they happen, the second with a count of 2, so a listener for
        // double taps also hears the single one first.
        Assert.Equal(new[] { (0, 1), (0, 2) }, taps);
        Assert.Empty(expired);
        world.StepSeconds(0.5f);
        // The two clicks belong to the same finger, which expires once, not once per tap.
        Assert.Equal(new[] { 0 }, expired);
    }

    [Fact]
    public void AClickShorterThanAFrameIsATapAndTwoOfThemADoubleTap()
    {
        var input = world.Input;
        input.MousePosition = new Vector2(300, 200);
        for (int i = 0; i < 2; i++)
        {
            // Press and release both fall between two steps, so no step ever sees the button held;
            // the click must still count.
            input.SetMouseButton(0, true);
            input.SetMouseButton(0, false);
            world.StepFrames(3);
        }

        Assert.Equal(new[] { (0, 1), (0, 2) }, taps);
    }

    [Fact]
    public void A_long_press_or_a_drag_is_no_tap()
    {
        var input = world.Input;
        input.SetFinger(1, new Vector2(100, 100));
        // Finger 1 stays still but is held too long; finger 2 is quick but travels 100 pixels.
        // Each breaks just one of the conditions for a tap.
        world.StepSeconds(0.6f);
        input.ReleaseFinger(1);
        world.Step();
        input.SetFinger(2, new Vector2(100, 100));
        world.Step();
        input.SetFinger(2, new Vector2(200, 100));
        world.Step();
        input.ReleaseFinger(2);
        world.Step();

        Assert.Empty(taps);
    }

    [Fact]
    public void The_filter_leaves_out_a_finger_that_started_over_the_interface_and_keeps_a_just_lifted_one()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200));
        button.AddComponent<Image>();
        world.Step();

        // Finger 1 lands on the 200 × 200 button, finger 2 well away from it.
        world.Input.SetFinger(1, new Vector2(50, 50));
        world.Input.SetFinger(2, new Vector2(900, 500));
        world.Step();
        var filter = new FingerFilter(ignoreStartedOverGui: true);
        Assert.Equal(new[] { 2 }, filter.UpdateAndGetFingers().Select(f => f.Index));

        world.Input.ReleaseFinger(2);
        world.Step();
        // A lifted finger is still listed in the frame of its release, with Up set, so a gesture
        // can see its end. Asking again in the same frame with ignoreUpFingers leaves it out.
        var lifted = Assert.Single(filter.UpdateAndGetFingers());
        Assert.True(lifted.Up);
        Assert.Empty(filter.UpdateAndGetFingers(ignoreUpFingers: true));
    }
}
