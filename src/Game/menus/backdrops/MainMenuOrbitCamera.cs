using System.Numerics;
using Engine.Objects;
using Engine.Timing;
using Kits.CameraRig;
using Kits.Gestures;

namespace Game.Menus;

/// <summary>
/// The menu's camera input over the orbit rig on the same object: fingers (or the mouse) dragged on the backdrop
/// turn the rig round the backdrop's vehicle and move it between its three orbits; a touch that starts on the
/// interface turns nothing. The drag is smoothed, and once the fingers lift it dies away a little faster. The rig
/// comes back to <see cref="startHorizontalAngle"/> on its middle orbit whenever the camera is enabled.
/// </summary>
public sealed class MainMenuOrbitCamera : Component, IInputAxisProvider
{
    /// <summary>How quickly the input follows the drag (the speed of the smoothing), per second.</summary>
    public const float InputDamping = 10f;

    /// <summary>The further share of the way to rest the input takes each frame without a touch.</summary>
    public const float ReleaseDecay = 0.1f;

    /// <summary>The orbits aim this far above the followed point, m.</summary>
    public const float AimHeight = 1f;

    /// <summary>Below this many pixels a frame the input no longer turns the rig visibly.</summary>
    private const float TurningThreshold = 0.01f;

    public FingerFilter CameraTouchFilter = new(ignoreStartedOverGui: true);

    public FreeLookCamera? freeLook;

    /// <summary>The smoothed drag in screen pixels a frame: x horizontal, y vertical (down positive), z always 0.</summary>
    public Vector3 CameraRotationInput;

    /// <summary>The rig's horizontal angle at start and whenever enabled, degrees from straight behind the target.</summary>
    public float startHorizontalAngle = 140f;

    /// <summary>The input is still turning the rig.</summary>
    public bool IsTurning => MathF.Abs(CameraRotationInput.X) > TurningThreshold || MathF.Abs(CameraRotationInput.Y) > TurningThreshold;

    protected override void OnEnable()
    {
        CameraRotationInput = Vector3.Zero;
        if (freeLook is not null) ResetRig(freeLook);
    }

    protected override void Start()
    {
        freeLook = GetComponent<FreeLookCamera>();
        if (freeLook is null) return;
        ResetRig(freeLook);
        for (int i = 0; i < freeLook.Orbits.Length; i++)
        {
            var aim = freeLook.GetRig(i).Aim;
            aim.TrackedObjectOffset = aim.TrackedObjectOffset with { Y = AimHeight };
        }
    }

    protected override void Update() => Input();

    /// <summary>Folds this frame's drag into the smoothed input.</summary>
    public void Input()
    {
        var fingers = CameraTouchFilter.UpdateAndGetFingers();
        var movement = Gestures.GetScreenDelta(fingers);
        float f = Math.Clamp(Gestures.DampenFactor(InputDamping, Time.DeltaTime), 0f, 1f);
        float x = CameraRotationInput.X + (movement.X - CameraRotationInput.X) * f;
        float y = CameraRotationInput.Y + (movement.Y - CameraRotationInput.Y) * f;
        if (fingers.Count == 0)
        {
            x += (movement.X - x) * ReleaseDecay;
            y += (movement.Y - y) * ReleaseDecay;
        }
        CameraRotationInput = new Vector3(x, y, 0f);
    }

    /// <summary>Axis 0 is the horizontal input, axis 1 the vertical one, any other 0.</summary>
    public float GetAxisValue(int axis) => axis switch
    {
        0 => CameraRotationInput.X,
        1 => CameraRotationInput.Y,
        _ => 0f,
    };

    private void ResetRig(FreeLookCamera rig)
    {
        rig.YAxis.Value = 0.5f;
        rig.XAxis.Value = startHorizontalAngle;
    }
}
