/*
 * Checks input at the edges of a frame and who gets the keyboard. Tests write raw events to
 * ui.World.Input and then step the world, which hands them to the widgets and to components.
 * KeyWatcher stands in for the game and records what it can read through the static Input class,
 * so an empty list means the text field kept the keys. Focus tests click the field first and clear
 * the list afterwards, so that only later keys are compared.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Presses shorter than a frame, and the keyboard kept from the game while a text field has the focus.</summary>
public sealed class QuickInputAndFocusTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>What the game sees through <see cref="Engine.Input.Input"/>, frame by frame.</summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            // The order of this list sets the order of the log: A comes before LeftShift even when
            // both go down in the same frame. Typed text and "any" follow after all the keys.
            foreach (var key in (ReadOnlySpan<KeyCode>)[KeyCode.A, KeyCode.B, KeyCode.C, KeyCode.LeftShift, KeyCode.Escape, KeyCode.Enter])
            {
                // The name is written in full because inside the Engine namespaces a plain Input
                // means the namespace Engine.Input.
                if (Engine.Input.Input.GetKeyDown(key)) Seen.Add(key + " down");
                if (Engine.Input.Input.GetKey(key)) Seen.Add(key + " held");
            }
            if (Engine.Input.Input.InputString.Length > 0) Seen.Add("typed " + Engine.Input.Input.InputString);
            if (Engine.Input.Input.AnyKeyDown) Seen.Add("any");
        }
    }

    private InputField Field()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Field", 100, 100, 400, 60);
        var label = UiScene.Box(rect, "Text", 0, 0, 400, 60).GameObject.AddComponent<Text>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        return field;
    }

    private KeyWatcher Watcher() => new GameObject("Watcher").AddComponent<KeyWatcher>();

    /// <summary>Shift held with the letter, as a capital is typed: both keys and the text arrive in one frame.</summary>
    private void TypeCapital(char letter)
    {
        // Parsing is case-sensitive, so the letter must be a capital that names a KeyCode; a small
        // one would throw.
        var key = Enum.Parse<KeyCode>(letter.ToString());
        ui.World.Input.SetKey(KeyCode.LeftShift, true);
        ui.World.Input.SetKey(key, true);
        ui.World.Input.Type(letter.ToString());
        ui.World.Step();
        // The keys are let go in a frame of their own, so each call takes two steps and leaves
        // nothing held for the next letter.
        ui.World.Input.SetKey(key, false);
        ui.World.Input.SetKey(KeyCode.LeftShift, false);
        ui.World.Step();
    }

    [Fact]
    public void AClickPressedAndReleasedBetweenTwoFramesReachesTheButtonOnce()
    {
        var canvas = ui.Canvas();
        var rect = UiScene.Solid(canvas, "Button", 100, 100, 200, 80);
        var button = rect.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.World.Input.MousePosition = new Vector2(150, 130);
        // Press and release both come before the step, so the button is already up when the frame
        // runs. Reading only the current button state would lose the click.
        ui.World.Input.SetMouseButton(0, true);
        ui.World.Input.SetMouseButton(0, false);
        ui.World.Step();
        Assert.Equal(1, clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);

        ui.World.StepFrames(3);
        Assert.Equal(1, clicks);

        ui.World.Input.SetMouseButton(0, true);
        ui.World.Input.SetMouseButton(0, false);
        // Two quick clicks fall in one frame here, and the pointer ends up away from the button.
        // The count must stay at 1, so the first pair does not click the button either, though it
        // was made over it.
        ui.World.Input.MousePosition = new Vector2(600, 600);
        ui.World.Input.SetMouseButton(0, true);
        ui.World.Input.SetMouseButton(0, false);
        ui.World.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesGoesDownAndUpInTheNextFrameOnly()
    {
        var input = ui.World.Input;
        input.SetKey(KeyCode.G, true);
        input.SetKey(KeyCode.G, false);
        input.SetMouseButton(1, true);
        input.SetMouseButton(1, false);

        // Read before any step: the down and up marks are set as soon as the events arrive, while
        // GetKey already says the key is not held. The next step clears both marks.
        Assert.True(input.GetKeyDown(KeyCode.G));
        Assert.True(input.GetKeyUp(KeyCode.G));
        Assert.False(input.GetKey(KeyCode.G));
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButtonUp(1));
        Assert.True(input.AnyKeyDown);

        ui.World.Step();
        Assert.False(input.GetKeyDown(KeyCode.G) || input.GetKeyUp(KeyCode.G));
        Assert.False(input.GetMouseButtonDown(1) || input.GetMouseButtonUp(1));

        input.SetKey(KeyCode.G, true);
        ui.World.Step();
        // A second down for a key that is already held, as key repeat sends, must not count as a
        // new press.
        input.SetKey(KeyCode.G, true);
        Assert.False(input.GetKeyDown(KeyCode.G));
        Assert.True(input.GetKey(KeyCode.G));
    }

    [Fact]
    public void CapitalsTypedIntoAFocusedFieldReachTheFieldAndNoKeyReachesTheGame()
    {
        var field = Field();
        var watcher = Watcher();
        ui.Click(field);
        Assert.True(field.IsFocused);
        // The frames of the click itself may have left entries, and they are not part of what is
        // tested.
        watcher.Seen.Clear();

        foreach (char letter in "ABC") TypeCapital(letter);

        Assert.Equal("ABC", field.Content);
        Assert.Empty(watcher.Seen);
        Assert.True(Engine.Input.Input.KeyboardCaptured);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Enter)]
    public void TheKeyThatLeavesTheFieldIsTheFieldsAndTheNextKeysAreTheGamesAgain(KeyCode leave)
    {
        var field = Field();
        var watcher = Watcher();
        ui.Click(field);
        ui.Type("x");
        watcher.Seen.Clear();

        // The watcher looks for Escape and Enter too, so it would notice if the field gave up the
        // keyboard within the very frame in which the key ended its focus.
        ui.Tap(leave);
        Assert.False(field.IsFocused);
        Assert.Empty(watcher.Seen);

        TypeCapital('A');
        Assert.Equal("x", field.Content);
        // Only the frame with the keys down leaves entries; in the release frame nothing is held,
        // pressed or typed.
        Assert.Equal(new[] { "A down", "A held", "LeftShift down", "LeftShift held", "typed A", "any" }, watcher.Seen);
        Assert.False(Engine.Input.Input.KeyboardCaptured);
    }

    [Fact]
    public void AReadOnlyOrSelectedButNotTypingWidgetLeavesTheKeysToTheGame()
    {
        var field = Field();
        field.ReadOnly = true;
        var watcher = Watcher();
        // The click selects the read-only field, yet the keyboard is not captured, so selection
        // alone must not be taken as a sign of typing.
        ui.Click(field);
        Assert.Equal(field.GameObject, EventSystem.CurrentSelectedGameObject);
        watcher.Seen.Clear();

        ui.Tap(KeyCode.B);

        Assert.Equal(new[] { "B down", "B held", "any" }, watcher.Seen);
    }
}
