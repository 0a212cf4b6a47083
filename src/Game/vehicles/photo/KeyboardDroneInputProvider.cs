using System.Numerics;
using Engine.Input;
using Engine.UI;
using EngineInput = Engine.Input.Input;

namespace Game.Vehicles.Photo;

/// <summary>
/// The drone on the desktop: W A S D fly along the view, Space and Ctrl go up and down, Q and E roll, the mouse wheel
/// zooms, and the mouse dragged with the right button held (after a press off the overlay) turns it.
/// </summary>
public sealed class KeyboardDroneInputProvider : DroneCameraInputProvider
{
    public const KeyCode Forward = KeyCode.W;
    public const KeyCode Back = KeyCode.S;
    public const KeyCode Left = KeyCode.A;
    public const KeyCode Right = KeyCode.D;
    public const KeyCode Up = KeyCode.Space;
    public const KeyCode Down = KeyCode.LeftControl;
    public const KeyCode RollLeft = KeyCode.Q;
    public const KeyCode RollRight = KeyCode.E;
    public const int TurnButton = 1;

    /// <summary>Turn per pixel of mouse drag, degrees.</summary>
    public const float DegreesPerPixel = 0.2f;

    /// <summary>Zoom input of one notch of the wheel (the drone zooms by its zoom speed times this, in a frame).</summary>
    public const float ZoomPerNotch = 30f;

    private bool dragging;
    private Vector2 lastMouse;
    private Vector2 rotation;

    protected override void Update()
    {
        rotation = Vector2.Zero;
        var mouse = EngineInput.MousePosition;
        if (EngineInput.GetMouseButtonDown(TurnButton) && !EventSystem.IsPointerOverGameObject())
        {
            dragging = true;
            lastMouse = mouse;
            return;
        }
        if (!EngineInput.GetMouseButton(TurnButton))
        {
            dragging = false;
            return;
        }
        if (!dragging) return;
        var delta = mouse - lastMouse;
        lastMouse = mouse;
        rotation = new Vector2(delta.X, -delta.Y) * DegreesPerPixel;
    }

    public override Vector2 Movement()
    {
        var v = new Vector2(Axis(Right, Left), Axis(Forward, Back));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public override Vector2 Rotation() => rotation;

    public override float UpDown() => Axis(Up, Down);

    public override float Zoom() => EngineInput.MouseScrollDelta.Y * ZoomPerNotch;

    public override float Roll() => Axis(RollRight, RollLeft);

    private static float Axis(KeyCode positive, KeyCode negative) =>
        (EngineInput.GetKey(positive) ? 1f : 0f) - (EngineInput.GetKey(negative) ? 1f : 0f);
}
