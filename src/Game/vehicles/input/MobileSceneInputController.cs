/*
 * Turns finger gestures into the values that the camera queries answer with. Update filters the
 * fingers and stores the zoom and the smoothed turn, the tap and expiry events set and clear
 * ResetCamera, and the query methods only scale or pass on what is stored. Both event handlers are
 * attached in OnEnable and detached in OnDisable, so taps reach it only while it is enabled.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Menus;
using Kits.Gestures;
using Kits.VehiclePhysics.Input;
using Kits.VehiclePhysics.Input.Touch;

namespace GameInput;

/// <summary>
/// The view from touch gestures: fingers that start on the scene (not on the interface) turn the camera, a
/// two-finger pinch zooms and holds the turn still, and a double tap on the scene asks for a camera reset until that
/// finger expires. Camera turn and zoom answer zero while a screen covers the drive.
/// </summary>
public sealed class MobileSceneInputController : SceneInputProvider, ISettingsListener
{
    private const float PinchZoomScale = -10f;
    private const float PinchDeadZone = 0.05f;

    public TouchInputButton? changeCameraButton;
    public TouchInputButton? changeVehicleButton;
    public FingerFilter CameraTouchFilter = new(ignoreStartedOverGui: true);
    public float CameraSensivityHorizontal = 1f;
    public float CameraSensivityVertical = 1f;
    public float Damping = -1f;
    public float Inertia;
    public Vector2 CameraRotationValue;
    public float CameraZoomValue;
    public bool ResetCamera;

    private Finger? doubleTapFinger;

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraZoomValue = 0f;
        CameraRotationValue = Vector2.Zero;
        Gestures.OnFingerTap += OnFingerTap;
        Gestures.OnFingerExpired += OnFingerExpired;
        SettingsListeners.RegisterListener(this);
    }

    protected override void Update()
    {
        var fingers = CameraTouchFilter.UpdateAndGetFingers();
        // A ratio of 1 means no pinch and gives 0; 1.1 gives (1 - 1.1) * -10 = 1, and 0.9 gives
        // -1.
        CameraZoomValue = (1f - Gestures.GetPinchRatio(fingers)) * PinchZoomScale;
        // Anything under 0.05, such as a ratio of 1.004 (0.04), is too small to count as a pinch
        // and still lets the camera turn.
        if (MathF.Abs(CameraZoomValue) >= PinchDeadZone) return;
        var delta = Gestures.GetScreenDelta(fingers);
        float f = Math.Clamp(Gestures.DampenFactor(Damping, Time.DeltaTime), 0f, 1f);
        // Moves the stored turn a share f of the way to this update's delta: from 0 towards a
        // delta of 10, an f of 0.25 gives 2.5.
        var r = CameraRotationValue + (delta - CameraRotationValue) * f;
        // Runs only once no finger is down, and not with the default values, where Inertia is 0
        // and Damping is negative. From 10 with delta 0, an f of 0.2 gives 8, then an Inertia of
        // 0.5 gives 4.
        if (!AnyFingerDown(fingers) && Inertia > 0f && Damping > 0f) r += (delta - r) * Math.Clamp(Inertia, 0f, 1f);
        CameraRotationValue = r;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Gestures.OnFingerTap -= OnFingerTap;
        Gestures.OnFingerExpired -= OnFingerExpired;
        SettingsListeners.UnregisterListener(this);
    }

    public override bool ChangeCamera() => changeCameraButton.IsAlive() && changeCameraButton.IsClicked;

    public override Vector2 CameraRotation()
    {
        if (!UIManager.CanShowGameplayCanvas) return Vector2.Zero;
        float s = SettingsManager.CurrentSettings?.cameraSensitivity ?? 1f;
        return new Vector2(CameraSensivityHorizontal * s * CameraRotationValue.X, CameraSensivityVertical * s * CameraRotationValue.Y);
    }

    public override Vector2 CameraPanning() => Vector2.Zero;
    public override bool CameraReset() => ResetCamera;
    public override bool CameraRotationModifier() => true;
    public override bool CameraPanningModifier() => false;
    public override float CameraZoom() => UIManager.CanShowGameplayCanvas ? CameraZoomValue : 0f;
    public override bool ChangeVehicle() => changeVehicleButton.IsAlive() && changeVehicleButton.IsClicked;
    public override Vector2 CharacterMovement() => Vector2.Zero;
    public override bool ToggleGUI() => false;

    /// <summary>
    /// Nothing to copy: CameraRotation reads the sensitivity from the current settings at each
    /// query.
    /// </summary>
    public void OnSettingsUpdated(GameSettings? settings)
    {
    }

    private void OnFingerTap(Finger finger)
    {
        if (finger.TapCount != 2 || finger.IsOverGui) return;
        doubleTapFinger = finger;
        ResetCamera = true;
    }

    private void OnFingerExpired(Finger finger)
    {
        // Other fingers may expire in the meantime; only the one that double-tapped ends the
        // reset.
        if (finger != doubleTapFinger) return;
        doubleTapFinger = null;
        ResetCamera = false;
    }

    private static bool AnyFingerDown(IReadOnlyList<Finger> fingers)
    {
        foreach (var finger in fingers)
            if (finger.Set) return true;
        return false;
    }
}
