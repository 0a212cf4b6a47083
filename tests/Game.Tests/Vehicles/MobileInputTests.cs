/*
 * Checks touch controls and the registry of input providers by building real UI elements, feeding
 * them clicks or mouse state and reading back what they report. Controls are built first, then the
 * UI is stepped once, and only then does input arrive. A press is used up by the first question
 * that sees it, so the order and number of reads in these tests are part of what is checked.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Tests.Interface;
using Game.Vehicle.Truck;
using GameInput;
using GameInput.Mobile;

namespace Game.Tests.Vehicles;

public sealed class MobileInputTests : IDisposable
{
    private readonly GameUi ui = new();

    public void Dispose() => ui.Dispose();

    private MobileInputButton Button(Transform canvas, string name, Vector2 at)
    {
        var go = UiFactory.Element(name, canvas);
        go.AddComponent<Image>();
        UiFactory.RectOf(go.Transform).Place(Vector2.Zero, new Vector2(80f, 80f), at);
        return go.AddComponent<MobileInputButton>();
    }

    [Fact]
    public void AButtonPressIsTakenOnceAndHoldingIsSeenWhileHeld()
    {
        var button = Button(ui.Canvas(), "Diff", new Vector2(100f, 100f));
        ui.Step();

        ui.Click(button);

        // Reading isClicked clears it, so the same property answers true and then false; swapping
        // or repeating these reads changes the result.
        Assert.True(button.isClicked);
        Assert.False(button.isClicked);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void WithTwoTouchProvidersThePressOfTheSecondWaitsForTheNextQuestion()
    {
        var canvas = ui.Canvas();
        var providers = new[] { 0, 1 }.Select(i =>
        {
            var p = new GameObject($"touch{i}").AddComponent<MobileTruckInputProvider>();
            // The buttons are 80 wide with centres at x = 100 and x = 300, so they do not overlap
            // and each click reaches one provider.
            p.DifferentialButton = Button(canvas, $"diff{i}", new Vector2(100f + 200f * i, 100f));
            return p;
        }).ToArray();
        ui.Step();
        ui.Click(providers[0].DifferentialButton!);
        ui.Click(providers[1].DifferentialButton!);

        var answers = Enumerable.Range(0, 3).Select(_ => InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchDifferential())).ToArray();

        // The first question stops at the provider that says yes and leaves the other press
        // unread; the second question finds that one, the third finds nothing.
        Assert.Equal(new[] { true, true, false }, answers);
        Assert.False(InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchTrailerAttach()));
    }

    [Fact]
    public void ADestroyedProviderLeavesTheRegistry()
    {
        int before = InputProvider.InstanceCount;
        var provider = new GameObject("keys").AddComponent<KeyboardTruckInputProvider>();
        Assert.Equal(before + 1, InputProvider.InstanceCount);

        EngineObject.DestroyImmediate(provider.GameObject);

        Assert.Equal(before, InputProvider.InstanceCount);
        Assert.DoesNotContain(provider, InputProvider.Instances);
    }

    [Fact]
    public void AJoystickDraggedBeyondItsRadiusGivesLengthOneWithTheKnobAtAThirdAndReleasingResetsIt()
    {
        var go = UiFactory.Element("Joystick", ui.Canvas());
        go.AddComponent<Image>();
        var area = UiFactory.RectOf(go.Transform);
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
        var knob = UiFactory.Element("Knob", go.Transform);
        knob.AddComponent<Image>();
        var joystick = go.AddComponent<MobileInputJoystick>();
        joystick.distance = 100f;
        ui.Step();
        var centre = area.ScreenRect.Center;
        var input = ui.World.Input;

        // The drag is 150 canvas units, converted to screen pixels by the scale. With a distance
        // of 100 the direction would be 1.5 long and is cut to 1.
        input.MousePosition = centre + new Vector2(150f * area.ScreenScale.X, 0f);
        input.SetMouseButton(0, true);
        ui.Step();

        Assert.Equal(1f, joystick.InputDirection.Length(), 4);
        Assert.Equal(1f, joystick.InputDirection.X, 4);
        // The knob moves a third of the distance for a full deflection: 100 / 3, about 33.3.
        Assert.Equal(100f / 3f, UiFactory.RectOf(knob.Transform).AnchoredPosition.X, 3);

        input.SetMouseButton(0, false);
        ui.Step();
        Assert.Equal(Vector2.Zero, joystick.InputDirection);
        Assert.Equal(Vector2.Zero, UiFactory.RectOf(knob.Transform).AnchoredPosition);
    }
}
