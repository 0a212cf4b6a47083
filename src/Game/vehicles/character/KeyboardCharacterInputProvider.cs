using System.Numerics;
using Engine.UI;
using EngineInput = Engine.Input.Input;

namespace Game.Vehicles.Character;

/// <summary>
/// The on-foot controls on the desktop: W A S D walk, Shift runs, Space jumps, V switches the camera, and the mouse
/// dragged with the right button held (after a press off the interface) turns the camera.
/// </summary>
public sealed class KeyboardCharacterInputProvider : CharacterInputProvider
{
    private bool dragging;
    private Vector2 lastMouse;
    private Vector2 rotation;

    protected override void Update()
    {
        rotation = Vector2.Zero;
        var mouse = EngineInput.MousePosition;
        if (EngineInput.GetMouseButtonDown(OnFootKeys.LookButton) && !EventSystem.IsPointerOverGameObject())
        {
            dragging = true;
            lastMouse = mouse;
            return;
        }
        if (!EngineInput.GetMouseButton(OnFootKeys.LookButton))
        {
            dragging = false;
            return;
        }
        if (!dragging) return;
        rotation = (mouse - lastMouse) * OnFootKeys.LookDegreesPerPixel;
        lastMouse = mouse;
    }

    public override Vector2 Movement()
    {
        var v = new Vector2(Axis(OnFootKeys.Right, OnFootKeys.Left), Axis(OnFootKeys.Forward, OnFootKeys.Back));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public override bool Jump() => EngineInput.GetKeyDown(OnFootKeys.Jump);

    public override bool Run() => EngineInput.GetKey(OnFootKeys.Run);

    public override bool ChangePerspective() => EngineInput.GetKeyDown(OnFootKeys.Perspective);

    public override Vector2 CameraRotation() => rotation;

    private static float Axis(Engine.Input.KeyCode positive, Engine.Input.KeyCode negative) =>
        (EngineInput.GetKey(positive) ? 1f : 0f) - (EngineInput.GetKey(negative) ? 1f : 0f);
}
