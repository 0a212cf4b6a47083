using System.Collections;
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Kits.CameraRig;
using Kits.Gestures;

namespace Game.Garage;

/// <summary>
/// The legacy workshop's orbit camera. The rig's root holds a yaw pivot (its first child), a pitch pivot (the yaw
/// pivot's first child) and the camera below that. One finger dragged on the scene (not started over the
/// interface) turns the yaw freely and the pitch between its limits; a tapped selector swings the root toward it in
/// <see cref="FocusSeconds"/>, and while <see cref="lookAtFocus"/> is on the camera keeps turning toward it. Only
/// one rig is live: a second copy switches itself off when created.
/// </summary>
public sealed class CameraOficina : Component
{
    /// <summary>How long the swing toward a tapped object takes, s.</summary>
    public const float FocusSeconds = 0.3f;

    public static CameraOficina? Instance { get; private set; }

    /// <summary>Yaw gain: degrees per pixel of finger movement per second of frame time.</summary>
    public float horizontalSpeed = 40f;

    /// <summary>Pitch gain, likewise.</summary>
    public float verticalSpeed = 30f;

    /// <summary>Pitch limits, degrees.</summary>
    public float minVerticalRotation = -30f;

    public float maxVerticalRotation = 30f;

    /// <summary>Rate of the camera's turn toward the focused object, per second.</summary>
    public float lookAtFocusSpeed = 20f;

    /// <summary>The camera keeps turning toward the focused object.</summary>
    public bool lookAtFocus;

    public Transform? horizontal;
    public Transform? vertical;
    /// <summary>The camera below the pitch pivot: a rig camera the screen's camera follows.</summary>
    public VirtualCameraBase? cam;

    /// <summary>This frame's finger movement in pixels, up and right positive.</summary>
    public float inputHorizontal;

    public float inputVertical;

    /// <summary>Yaw and pitch, degrees.</summary>
    public float currentRotationHorizontal;

    public float currentRotationVertical;

    public FingerFilter? FingersFilter;

    /// <summary>The object last tapped, or null.</summary>
    public Transform? focusedTransform;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.SetActive(false);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Transform.ChildCount > 0) horizontal ??= Transform.GetChild(0);
        if (horizontal is { ChildCount: > 0 }) vertical ??= horizontal.GetChild(0);
        cam ??= vertical?.GetComponentInChildren<VirtualCameraBase>(includeInactive: true);
        FingersFilter = new FingerFilter(ignoreStartedOverGui: true) { RequiredFingerCount = 1 };
    }

    protected override void Update()
    {
        GetInput();
        HorizontalRotation();
        VerticalRotation();
        float factor = Time.DeltaTime * lookAtFocusSpeed;
        if (cam is null) return;
        if (focusedTransform.IsAlive() && lookAtFocus)
        {
            var look = QuaternionEx.LookRotation(focusedTransform.Position - cam.Transform.Position);
            var angles = QuaternionEx.ToEuler(look);
            cam.Transform.Rotation = Quaternion.Slerp(cam.Transform.Rotation, QuaternionEx.Euler(angles.X, angles.Y, 0f), Mathf.Clamp01(factor));
        }
        else
        {
            cam.Transform.LocalRotation = Quaternion.Slerp(cam.Transform.LocalRotation, Quaternion.Identity, Mathf.Clamp01(factor));
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>This frame's movement of the one filtered finger; nothing moves with none or several.</summary>
    public void GetInput()
    {
        var fingers = (FingersFilter ??= new FingerFilter(ignoreStartedOverGui: true) { RequiredFingerCount = 1 }).UpdateAndGetFingers();
        var delta = Gestures.GetScreenDelta(fingers);
        inputHorizontal = delta.X;
        // Screen rows grow downwards; a finger moved up is a positive vertical input.
        inputVertical = -delta.Y;
    }

    /// <summary>Adds this frame's yaw, kept within one turn either way, and sets the yaw pivot.</summary>
    public void HorizontalRotation()
    {
        currentRotationHorizontal += inputHorizontal * horizontalSpeed * Time.DeltaTime;
        if (currentRotationHorizontal > 360f) currentRotationHorizontal -= 360f;
        else if (currentRotationHorizontal < -360f) currentRotationHorizontal += 360f;
        if (horizontal is not null) horizontal.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentRotationHorizontal * Mathf.Deg2Rad);
    }

    /// <summary>Takes this frame's pitch, clamped to the limits, and sets the pitch pivot.</summary>
    public void VerticalRotation()
    {
        currentRotationVertical -= verticalSpeed * inputVertical * Time.DeltaTime;
        currentRotationVertical = Mathf.Clamp(currentRotationVertical, minVerticalRotation, maxVerticalRotation);
        if (vertical is not null) vertical.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, currentRotationVertical * Mathf.Deg2Rad);
    }

    /// <summary>Swings the rig toward <paramref name="target"/>; a swing under way is replaced.</summary>
    public void FocusOnObject(Transform target)
    {
        StopAllRoutines();
        StartRoutine(Focus(target));
    }

    private IEnumerator Focus(Transform target)
    {
        focusedTransform = target;
        if (horizontal is not null)
        {
            Transform.Rotation = horizontal.Rotation;
            horizontal.LocalRotation = Quaternion.Identity;
        }
        currentRotationHorizontal = 0f;

        var from = Transform.Rotation;
        var to = FocusRotation(target);
        float pitchFrom = currentRotationVertical;
        float pitchTo = FocusPitch(target);
        float elapsed = 0f;
        while (elapsed < FocusSeconds)
        {
            float t = elapsed / FocusSeconds;
            Transform.Rotation = Quaternion.Lerp(from, to, t);
            currentRotationVertical = pitchFrom + Mathf.DeltaAngle(pitchFrom, pitchTo) * t;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.Rotation = to;
    }

    /// <summary>The root's rotation facing the target from where the root stands, turned by the target's own yaw.</summary>
    private Quaternion FocusRotation(Transform target)
    {
        var flat = Transform.Position - target.Position;
        flat.Y = 0f;
        float yaw = target.LocalEulerAngles.Y * Mathf.Deg2Rad;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * QuaternionEx.LookRotation(flat);
    }

    /// <summary>Half the root's elevation above the target, looking down on it.</summary>
    private float FocusPitch(Transform target)
    {
        var offset = Transform.Position - target.Position;
        float ground = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        return -0.5f * MathF.Atan2(offset.Y, ground) * Mathf.Rad2Deg;
    }

    internal static void ResetForTests() => Instance = null;
}
