/*
 * Drives an on-screen button and a steering wheel with simulated fingers and checks what the two
 * controls report. The constructor builds a test world and a canvas, Widget puts one control on
 * that canvas, and each test sets or releases a finger and then steps the world before it reads
 * the control. Dispose tears the world down after the test.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;
using Kits.VehiclePhysics.Input.Touch;

namespace Kits.Tests.VehiclePhysics;

public sealed class TouchControlsTests : IDisposable
{
    private readonly EngineWorld world;
    private readonly Transform canvas;

    public TouchControlsTests()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().ScaleWithScreen = false;
        canvas = go.Transform;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The third argument of Place is a corner, so half the size is taken off the centre: a button
    /// of size 80 centred on (100, 100) starts at (60, 60).
    /// </summary>
    private T Widget<T>(string name, Vector2 centre, float size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas, false);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(size), centre - new Vector2(size / 2));
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_touch_button_is_clicked_for_the_whole_frame_of_its_press_and_pressed_while_held()
    {
        var button = Widget<TouchInputButton>("Horn", new Vector2(100, 100), 80);
        world.Step();
        var clickedSeen = new List<bool>();
        world.Input.SetFinger(3, new Vector2(100, 100));
        world.Step();
        clickedSeen.Add(button.IsClicked);
        // The second read in the same frame must also be true, so reading a click must not consume
        // it.
        clickedSeen.Add(button.IsClicked);
        Assert.True(button.IsPressed);
        world.Step();
        clickedSeen.Add(button.IsClicked);
        Assert.True(button.IsPressed);
        world.Input.ReleaseFinger(3);
        world.Step();

        Assert.Equal(new[] { true, true, false }, clickedSeen);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_non_interactable_touch_button_answers_nothing()
    {
        var button = Widget<TouchInputButton>("Shift", new Vector2(100, 100), 80);
        button.Interactable = false;
        world.Step();
        world.Input.SetFinger(3, new Vector2(100, 100));
        world.Step();

        Assert.False(button.IsClicked);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_wheel_turns_with_the_finger_up_to_its_lock_and_returns_to_the_centre_when_let_go()
    {
        var wheel = Widget<TouchSteeringWheel>("Wheel", new Vector2(300, 300), 200);
        wheel.MaximumSteeringAngle = 135f;
        wheel.ReturnToCenterSpeed = 90f;
        world.Step();
        var input = world.Input;
        input.SetFinger(1, new Vector2(300, 200));
        world.Step();
        // Seen from the centre (300, 300), the finger starts at (0, -100) and passes (70, -70),
        // (100, 0) and (70, 70). That is three turns of 45 degrees, ending at the lock of 135.
        foreach (var p in new[] { new Vector2(370, 230), new Vector2(400, 300), new Vector2(370, 370) })
        {
            input.SetFinger(1, p);
            world.Step();
        }
        Assert.Equal(135f, wheel.Angle, 1);
        Assert.Equal(1f, wheel.Value, 3);

        input.SetFinger(1, new Vector2(400, 300));
        world.Step();
        Assert.Equal(90f / 135f, wheel.Value, 2);

        input.ReleaseFinger(1);
        // Thirty frames of 1/60 s at 90 degrees per second take off 45 of the 90 degrees. The next
        // second is more than the rest needs, so the wheel must stop at exactly zero.
        world.StepFrames(30, 1f / 60f);
        Assert.Equal(45f, wheel.Angle, 0);
        world.StepSeconds(1f);
        Assert.Equal(0f, wheel.Value);
    }
}
