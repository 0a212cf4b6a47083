using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Keyboard, mouse and touch state of one world. The platform (or a test) sets what is held; "down" and "up"
/// are the changes since the previous frame. A key or button pressed and released again between two frames still
/// counts as gone down (and up) in the next one, so a quick tap is never lost. On desktop the left mouse button
/// also acts as finger 0.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private const int MouseFingerId = 0;

    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressedSinceFrame = new();
    private readonly HashSet<KeyCode> releasedSinceFrame = new();
    private readonly bool[] mouse = new bool[MouseButtons];
    private readonly bool[] mouseBefore = new bool[MouseButtons];
    private readonly bool[] mousePressedSinceFrame = new bool[MouseButtons];
    private readonly bool[] mouseReleasedSinceFrame = new bool[MouseButtons];
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly Dictionary<int, Vector2> fingersBefore = new();
    private readonly List<Touch> touches = new();
    private readonly StringBuilder typed = new();
    private Vector2 mousePositionBefore;

    public Vector2 MousePosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public Vector2 MouseDelta => MousePosition - mousePositionBefore;

    /// <summary>When true the left mouse button is reported as a touch as well (desktop default).</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Tilt stand-in: gravity as the device would measure it, in g (x right, y up, z towards the user).</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    /// <summary>The accelerometer is switched on (it reads the tilt only then).</summary>
    public bool AccelerometerEnabled { get; set; }

    /// <summary>A real finger (not the mouse) has touched the screen during this run.</summary>
    public bool TouchDetected { get; private set; }

    public string TypedText => typed.ToString();

    public IReadOnlyList<Touch> Touches => touches;

    public bool AnyKey => held.Count > 0 || mouse.Any(b => b);

    public bool AnyKeyDown => pressedSinceFrame.Count > 0 || Enumerable.Range(0, MouseButtons).Any(GetMouseButtonDown);

    /// <summary>Holds or lets go of a key; a press is remembered until the frame ends even when the key is let go first.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressedSinceFrame.Add(key);
        }
        else if (held.Remove(key)) releasedSinceFrame.Add(key);
    }

    /// <summary>Holds or lets go of a mouse button (0 left, 1 right, 2 middle); a press is remembered as <see cref="SetKey"/> does.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons || mouse[button] == down) return;
        mouse[button] = down;
        if (down) mousePressedSinceFrame[button] = true;
        else mouseReleasedSinceFrame[button] = true;
    }

    public void SetFinger(int fingerId, Vector2 position)
    {
        fingers[fingerId] = position;
        TouchDetected = true;
    }

    /// <summary>Ids of the fingers held now, the mouse left out.</summary>
    public IEnumerable<int> HeldFingers => fingers.Keys;

    public void ReleaseFinger(int fingerId) => fingers.Remove(fingerId);

    public void Type(string text) => typed.Append(text);

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressedSinceFrame.Contains(key);
    public bool GetKeyUp(KeyCode key) => releasedSinceFrame.Contains(key);

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && mousePressedSinceFrame[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && mouseReleasedSinceFrame[button];

    /// <summary>The left button went down and up again since the last frame: a click shorter than a frame.</summary>
    private bool MouseTapped => mousePressedSinceFrame[0] && !mouse[0] && !mouseBefore[0];

    /// <summary>Turns the held fingers (and the mouse, when it acts as one) into this frame's touches.</summary>
    internal void BuildTouches()
    {
        touches.Clear();
        var current = new Dictionary<int, Vector2>(fingers);
        if (MouseActsAsTouch && mouse[0] && !current.ContainsKey(MouseFingerId)) current[MouseFingerId] = MousePosition;
        foreach (var (id, pos) in current)
        {
            if (fingersBefore.TryGetValue(id, out var before))
                touches.Add(new Touch(id, pos, pos - before, pos == before ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, pos) in fingersBefore)
            if (!current.ContainsKey(id)) touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        if (MouseActsAsTouch && MouseTapped && !current.ContainsKey(MouseFingerId) && !fingersBefore.ContainsKey(MouseFingerId))
        {
            // Both ends of the tap in this frame, in order, so a click that fell between two frames still lands.
            touches.Add(new Touch(MouseFingerId, MousePosition, Vector2.Zero, TouchPhase.Began));
            touches.Add(new Touch(MouseFingerId, MousePosition, Vector2.Zero, TouchPhase.Ended));
        }
        fingersBefore.Clear();
        foreach (var (id, pos) in current) fingersBefore[id] = pos;
    }

    /// <summary>Remembers this frame's state so the next frame can tell what changed.</summary>
    internal void EndFrame()
    {
        pressedSinceFrame.Clear();
        releasedSinceFrame.Clear();
        Array.Copy(mouse, mouseBefore, MouseButtons);
        Array.Clear(mousePressedSinceFrame);
        Array.Clear(mouseReleasedSinceFrame);
        mousePositionBefore = MousePosition;
        ScrollDelta = Vector2.Zero;
        typed.Clear();
    }
}
