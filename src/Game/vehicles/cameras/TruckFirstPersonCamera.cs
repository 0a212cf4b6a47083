using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Game.Menus;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles.Cameras;

/// <summary>
/// The cab camera, on the first-person virtual camera of its object. The player looks round freely; looking far
/// to the left (<see cref="WindowAngle"/> or beyond) moves the eye to the driver's window, looking back right past
/// straight ahead returns it to the seat. A smoothed head lags behind the cab's movement, so the eye bobs and the
/// view tilts a little, and the camera-reset input re-centres the view. Runs late in the frame, after the rig.
/// </summary>
public sealed class TruckFirstPersonCamera : Component, ISettingsListener
{
    /// <summary>Seat view or window view.</summary>
    public enum FirstPersonState
    {
        POV = 0,
        Window = 1,
    }

    /// <summary>Looking this far left (degrees, or further) moves the eye to the window.</summary>
    public const float WindowAngle = -80f;

    public const float RecenteringTime = 0.15f;

    /// <summary>How long the re-centring holds the view, s.</summary>
    public const float RecenterHold = 1f;

    private const float SeatCameraSide = 0.5f;
    private const float WindowCameraSide = 0f;
    private const float WindowForward = 0.3f;

    public VirtualCamera? virtualCamera;
    public PointOfView? FirstPersonLook;
    public ThirdPersonFollow? FirstPersonFollow;
    public Transposer? FirstPersonTransposer;
    public Recomposer? recomposer;
    public CameraInsideVehicle? cameraInsideVehicle;

    public FirstPersonState firstPersonState = FirstPersonState.POV;
    public float windowOffset;
    public float smoothHeadTime = 0.3f;
    public float intensityHeadMovement = 0.2f;
    public float maxHeadMovement = 0.5f;
    public Vector3 smoothedHeadPosition;
    public Vector3 currentHeadVelocity;
    public Vector3 currentHeadOffset;
    public float tiltIntensity = 10f;
    public float maxTilt = 30f;
    public bool initialized;
    public bool recentering;
    public float recenterTimer;

    protected override void OnEnable()
    {
        SettingsListeners.RegisterListener(this);
        OnSettingsUpdated(SettingsManager.CurrentSettings);
        if (initialized) PlaceHead();
    }

    protected override void Start()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        FirstPersonLook = virtualCamera?.GetStage<PointOfView>();
        FirstPersonFollow = virtualCamera?.GetStage<ThirdPersonFollow>();
        FirstPersonTransposer = virtualCamera?.GetStage<Transposer>();
        recomposer = virtualCamera?.Recomposer;
        cameraInsideVehicle = GetComponent<CameraInsideVehicle>();
        if (FirstPersonLook is not null)
            foreach (var axis in LookAxes(FirstPersonLook))
            {
                axis.Value = 0f;
                axis.SpeedMode = AxisSpeedMode.InputValueGain;
                axis.MaxSpeed = 1f;
            }
        OnSettingsUpdated(SettingsManager.CurrentSettings);
    }

    protected override void Update()
    {
        if (!recentering && InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraReset()))
        {
            recenterTimer = 0f;
            recentering = true;
            SetRecentering(true);
        }
        if (!recentering) return;
        recenterTimer += Time.DeltaTime;
        if (recenterTimer <= RecenterHold) return;
        recenterTimer = 0f;
        recentering = false;
        SetRecentering(false);
    }

    /// <summary>The followed head point moved by <paramref name="delta"/> without travelling (a shift of the origin).</summary>
    public void OnTargetObjectWarped(Vector3 delta) => smoothedHeadPosition += delta;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        StepState(dt);
        if (virtualCamera?.Follow is not { } follow) return;
        var followPoint = follow.Position;
        if (!initialized)
        {
            smoothedHeadPosition = followPoint;
            initialized = true;
        }
        float h0 = smoothedHeadPosition.Y;
        float hf = followPoint.Y;
        smoothedHeadPosition = Mathf.SmoothDamp(smoothedHeadPosition, followPoint, ref currentHeadVelocity, smoothHeadTime, dt);
        currentHeadOffset = smoothedHeadPosition - followPoint;
        if (recomposer is not null) recomposer.Tilt = Mathf.Clamp((h0 - hf) * tiltIntensity, -maxTilt, maxTilt);
        float bob = Mathf.Clamp(currentHeadOffset.Y * intensityHeadMovement, -maxHeadMovement, maxHeadMovement);
        if (FirstPersonFollow is not null) FirstPersonFollow.ShoulderOffset = FirstPersonFollow.ShoulderOffset with { Y = bob };
        if (FirstPersonTransposer is not null) FirstPersonTransposer.FollowOffset = FirstPersonTransposer.FollowOffset with { Y = bob };
    }

    protected override void OnDisable() => SettingsListeners.UnregisterListener(this);

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (virtualCamera is null) return;
        virtualCamera.Lens.FarClipPlane = TruckOrbitCamera.DefaultFarClip;
        if (settings is not null) virtualCamera.Lens.FarClipPlane = settings.renderDistance;
    }

    /// <summary>Seat or window by the look angle; the eye moves toward the state's place at one unit per second.</summary>
    private void StepState(float dt)
    {
        float angle = FirstPersonLook?.HorizontalAxis.Value ?? 0f;
        if (firstPersonState == FirstPersonState.POV)
        {
            if (angle <= WindowAngle && !recentering) firstPersonState = FirstPersonState.Window;
            MoveEye(SeatCameraSide, 0f, 0f, 0f, dt);
            if (cameraInsideVehicle is not null) cameraInsideVehicle.IsInsideVehicle = true;
        }
        else
        {
            if (angle > 0f || recentering) firstPersonState = FirstPersonState.POV;
            MoveEye(WindowCameraSide, WindowForward, windowOffset, WindowForward, dt);
            if (cameraInsideVehicle is not null) cameraInsideVehicle.IsInsideVehicle = false;
        }
    }

    private void MoveEye(float cameraSide, float shoulderZ, float followX, float followZ, float dt)
    {
        if (FirstPersonFollow is not null)
        {
            FirstPersonFollow.CameraSide = Mathf.MoveTowards(FirstPersonFollow.CameraSide, cameraSide, dt);
            var s = FirstPersonFollow.ShoulderOffset;
            FirstPersonFollow.ShoulderOffset = s with { Z = Mathf.MoveTowards(s.Z, shoulderZ, dt) };
        }
        if (FirstPersonTransposer is not null)
        {
            var f = FirstPersonTransposer.FollowOffset;
            FirstPersonTransposer.FollowOffset = f with { X = Mathf.MoveTowards(f.X, followX, dt), Z = Mathf.MoveTowards(f.Z, followZ, dt) };
        }
    }

    private void SetRecentering(bool on)
    {
        if (FirstPersonLook is null) return;
        foreach (var axis in LookAxes(FirstPersonLook))
        {
            axis.Recentering.Enabled = on;
            if (!on) continue;
            axis.Recentering.WaitTime = 0f;
            axis.Recentering.RecenteringTime = RecenteringTime;
        }
    }

    /// <summary>Puts the head on the follow point, at rest.</summary>
    private void PlaceHead()
    {
        if (virtualCamera?.Follow is { } follow) smoothedHeadPosition = follow.Position;
        currentHeadOffset = Vector3.Zero;
        currentHeadVelocity = Vector3.Zero;
    }

    private static CameraAxis[] LookAxes(PointOfView look) => [look.HorizontalAxis, look.VerticalAxis];
}
