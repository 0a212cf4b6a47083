using System.Numerics;
using Engine.Timing;
using Game.Vehicles.Character;
using GameInput.Mobile;
using Kits.Gestures;

namespace Game.Vehicles.Photo;

/// <summary>
/// The drone's touch controls: the joystick flies, held buttons go up and down, roll and zoom, and a finger dragged on
/// the scene (not started over the interface) turns it, smoothed and coasting a little after the finger lifts.
/// </summary>
public sealed class DroneCameraMobileInput : DroneCameraInputProvider
{
    public FingerFilter touchFilter = new(ignoreStartedOverGui: true);
    public float touchSensitivity = 0.5f;
    public float Damping = 10f;
    public float Inertia = 0.1f;
    public Vector2 deltaTouch;
    public MobileInputJoystick? moveJoystick;
    public MobileInputButton? upButton;
    public MobileInputButton? downButton;
    public MobileInputButton? rollRightButton;
    public MobileInputButton? rollLeftButton;
    public MobileInputButton? zoomInButton;
    public MobileInputButton? zoomOutButton;

    public override Vector2 Movement() => moveJoystick?.InputDirection ?? Vector2.Zero;

    public override Vector2 Rotation()
    {
        var (delta, anyDown) = TouchDragSmoothing.Read(touchFilter);
        // Screen y grows downwards; a drag up turns the view up.
        deltaTouch = TouchDragSmoothing.Next(deltaTouch, new Vector2(delta.X, -delta.Y), anyDown, Damping, Inertia, touchSensitivity, Time.DeltaTime);
        return deltaTouch;
    }

    public override float UpDown() => Held(upButton) ? 1f : Held(downButton) ? -1f : 0f;

    public override float Zoom() => Held(zoomInButton) ? 1f : Held(zoomOutButton) ? -1f : 0f;

    public override float Roll() => Held(rollLeftButton) ? -1f : Held(rollRightButton) ? 1f : 0f;

    private static bool Held(MobileInputButton? button) => button is { isPressed: true };
}
