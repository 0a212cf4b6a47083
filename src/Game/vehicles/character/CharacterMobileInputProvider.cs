using System.Numerics;
using Engine.Timing;
using GameInput.Mobile;
using Kits.Gestures;

namespace Game.Vehicles.Character;

/// <summary>
/// The on-foot touch controls: the joystick walks, held buttons jump and run, a click on the perspective button
/// switches the camera once, and a finger dragged on the scene (not started over the interface) turns the camera,
/// smoothed and coasting a little after the finger lifts.
/// </summary>
public sealed class CharacterMobileInputProvider : CharacterInputProvider
{
    public FingerFilter touchFilter = new(ignoreStartedOverGui: true);
    public float touchSensitivity = 0.5f;
    public float Damping = 10f;
    public float Inertia = 0.1f;
    public MobileInputJoystick? movementJoystick;
    public MobileInputButton? jumpButton;
    public MobileInputButton? runButton;
    public MobileInputButton? perspectiveButton;

    /// <summary>The last camera drag returned.</summary>
    public Vector2 deltaTouch;

    public override Vector2 Movement() => movementJoystick?.InputDirection ?? Vector2.Zero;

    public override bool Jump() => jumpButton?.isPressed ?? false;

    public override bool Run() => runButton?.isPressed ?? false;

    public override bool ChangePerspective() => perspectiveButton?.isClicked ?? false;

    public override Vector2 CameraRotation()
    {
        var (delta, anyDown) = TouchDragSmoothing.Read(touchFilter);
        deltaTouch = TouchDragSmoothing.Next(deltaTouch, delta, anyDown, Damping, Inertia, touchSensitivity, Time.DeltaTime);
        return deltaTouch;
    }
}
