using System.Numerics;
using Engine.UI;
using Kits.VehiclePhysics.Input;

namespace Kits.VehiclePhysics;

/// <summary>
/// The mouse's part in a vehicle camera's rotation: while the right button is held after a press off the
/// interface, the mouse movement of the frame (pixels, x right, y down the screen) times the sensitivities
/// answers <see cref="CameraRotation"/>. Put it on a camera's object so only the camera that is on listens.
/// </summary>
public sealed class CameraMouseDrag : SceneInputProvider
{
    public const int DragButton = 1;

    /// <summary>Rotation units per pixel at sensitivity 1.</summary>
    public const float RotationPerPixel = 0.15f;

    private bool dragging;
    private Vector2 lastPosition;
    private Vector2 rotation;

    public float HorizontalRotationSensitivity { get; set; } = 1f;

    public float VerticalRotationSensitivity { get; set; } = 1f;

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging => dragging;

    protected override void Update()
    {
        rotation = Vector2.Zero;
        var position = Engine.Input.Input.MousePosition;
        if (Engine.Input.Input.GetMouseButtonDown(DragButton) && !EventSystem.IsPointerOverGameObject())
        {
            dragging = true;
            lastPosition = position;
            return;
        }
        if (!Engine.Input.Input.GetMouseButton(DragButton))
        {
            dragging = false;
            return;
        }
        if (!dragging) return;
        var delta = position - lastPosition;
        lastPosition = position;
        rotation = new Vector2(delta.X * HorizontalRotationSensitivity, delta.Y * VerticalRotationSensitivity) * RotationPerPixel;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        dragging = false;
        rotation = Vector2.Zero;
    }

    public override Vector2 CameraRotation() => rotation;
}
