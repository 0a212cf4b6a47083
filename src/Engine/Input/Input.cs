using System.Numerics;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// The running world's input. Values change only between frames. While a focused text field takes the keyboard
/// (<see cref="KeyboardCaptured"/>), the keys belong to it: the key queries answer as if nothing were touched and
/// <see cref="InputString"/> is empty, so typing never drives the game.
/// </summary>
public static class Input
{
    private static InputState S => EngineWorld.Require().Input;

    /// <summary>A focused text field has this frame's keys.</summary>
    public static bool KeyboardCaptured => EngineWorld.Require().UI.KeyboardCaptured;

    public static bool GetKey(KeyCode key) => !KeyboardCaptured && S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => !KeyboardCaptured && S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => !KeyboardCaptured && S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.ScrollDelta;
    /// <summary>A key or mouse button is held; keys held for a focused text field do not count.</summary>
    public static bool AnyKey => KeyboardCaptured ? AnyMouseButton(S.GetMouseButton) : S.AnyKey;
    public static bool AnyKeyDown => KeyboardCaptured ? AnyMouseButton(S.GetMouseButtonDown) : S.AnyKeyDown;
    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static string InputString => KeyboardCaptured ? "" : S.TypedText;
    public static Vector3 Acceleration => S.Acceleration;

    private static bool AnyMouseButton(Func<int, bool> query) => query(0) || query(1) || query(2);
}
