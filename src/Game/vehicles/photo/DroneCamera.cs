using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;
using Game.Vehicles.Character;
using GameInput;
using Kits.CameraRig;

namespace Game.Vehicles.Photo;

/// <summary>
/// Photo mode's free camera: it flies along its own view and up and down, turns, zooms by field of view and rolls
/// the picture, from every live <see cref="DroneCameraInputProvider"/>. A sphere cast stops it 0.01 short of what it
/// would fly into; nothing else holds it (no height or distance limit). Zoomed in it turns slower, so a narrow
/// picture can still be framed.
/// </summary>
public sealed class DroneCamera : Component, IInputAxisProvider
{
    /// <summary>Gap kept to what the drone flies into, m.</summary>
    public const float CollisionGap = 0.01f;

    /// <summary>Shorter steps than this have no direction to cast along, m.</summary>
    public const float MinimumStep = 0.00001f;

    public const int CameraPriority = 50;

    private readonly Collider[] overlap = new Collider[1];

    public Recomposer? recomposer;
    public float moveSpeed = 10f;
    public bool rotateTransform;
    public float minPitch = -80f;
    public float maxPitch = 80f;
    public float rotateSensitivity = 1f;
    public float rollSensitivity = 3f;
    public float minRoll = -180f;
    public float maxRoll = 180f;
    public float minFov = 20f;
    public float maxFov = 80f;
    public float startFov = 45f;
    public float currentFov = 45f;
    public float zoomSpeed = 10f;
    public float minFovRotationSensitivity = 0.1f;
    public float collisionRadius = 0.3f;
    public int collisionMask = CharacterLayers.CollisionMask;
    public float yaw;
    public float pitch;
    public float rollInput;
    public Vector2 moveInput;
    public float upDownInput;
    public float zoomInput;

    private VirtualCamera? camera;
    private int rotationFrame = -1;
    private Vector2 frameRotation;

    /// <summary>The virtual camera on the drone's object.</summary>
    public VirtualCamera? virtualCamera => camera ??= GetComponent<VirtualCamera>();

    protected override void Awake()
    {
        if (virtualCamera is { } vc)
        {
            recomposer = vc.Recomposer ??= new Recomposer();
            if (vc.GetStage<PointOfView>() is { } pov)
                foreach (var axis in new[] { pov.HorizontalAxis, pov.VerticalAxis })
                {
                    axis.SpeedMode = AxisSpeedMode.InputValueGain;
                    axis.MaxSpeed = 1f;
                }
            vc.Priority = CameraPriority;
        }
        currentFov = startFov;
        ApplyLens();
    }

    protected override void Start() => TakeAngles(Transform.Rotation);

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of flight: input, turning, movement, zoom, then the roll on the picture.</summary>
    public void Tick(float deltaTime)
    {
        ReadInput(deltaTime);
        if (rotateTransform) Transform.Rotation = QuaternionEx.Euler(pitch, yaw, 0f);
        Move(deltaTime);
        currentFov = Math.Clamp(currentFov - zoomInput * zoomSpeed * deltaTime, minFov, maxFov);
        ApplyLens();
        if (recomposer is not null) recomposer.Dutch = rollInput;
    }

    /// <summary>Flies from where <paramref name="cameraReference"/> is (when given), at the start field of view; the roll stays.</summary>
    public void StartDrone(Camera? cameraReference)
    {
        GameObject.SetActive(true);
        if (cameraReference is not null)
        {
            Transform.Position = cameraReference.Transform.Position;
            Transform.Rotation = cameraReference.Transform.Rotation;
        }
        TakeAngles(Transform.Rotation);
        if (!rotateTransform && virtualCamera?.GetStage<PointOfView>() is { } pov)
        {
            pov.HorizontalAxis.Value = yaw;
            pov.VerticalAxis.Value = pitch;
        }
        currentFov = startFov;
        ApplyLens();
    }

    public void StopDrone() => GameObject.SetActive(false);

    /// <summary>The summed turn of every live drone provider, for the rig's aim: axis 0 across, axis 1 up and down.</summary>
    public float GetAxisValue(int axis)
    {
        if (axis is < 0 or > 1) return 0f;
        // Both axes are asked each frame; a touch drag is smoothed once a frame, so it is read once.
        if (rotationFrame != Time.FrameCount)
        {
            rotationFrame = Time.FrameCount;
            frameRotation = InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.Rotation());
        }
        return axis == 0 ? frameRotation.X : -frameRotation.Y;
    }

    /// <summary>The share of the turning speed left at the current zoom: all of it from the start field of view up.</summary>
    public float TurningShare()
    {
        float span = startFov - minFov;
        float z = span == 0f ? 0f : Math.Clamp((currentFov - minFov) / span, 0f, 1f);
        return minFovRotationSensitivity + (1f - minFovRotationSensitivity) * z;
    }

    private void ReadInput(float deltaTime)
    {
        float s = TurningShare();
        if (rotateTransform)
        {
            var r = InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.Rotation());
            yaw += s * r.X * rotateSensitivity;
            pitch = Math.Clamp(pitch - s * r.Y * rotateSensitivity, minPitch, maxPitch);
        }
        moveInput = InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.Movement());
        upDownInput = 0.5f * InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.UpDown());
        rollInput = Math.Clamp(rollInput - InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.Roll()) * deltaTime * rollSensitivity, minRoll, maxRoll);
        zoomInput = InputProvider.CombinedInput<DroneCameraInputProvider>(static p => p.Zoom());
    }

    private void Move(float deltaTime)
    {
        var view = rotateTransform || virtualCamera is null ? Transform.Rotation : virtualCamera.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var right = Vector3.Transform(Vector3.UnitX, view);
        var d = forward * moveInput.Y + right * moveInput.X + Vector3.UnitY * upDownInput;
        if (d.Length() > 1f) d = Vector3.Normalize(d);
        var step = d * moveSpeed * deltaTime;
        var world = Physics.GetWorld(GameObject.Scene);
        float length = step.Length();
        var from = Transform.Position;
        if (length < MinimumStep)
        {
            if (world.OverlapSphere(from, collisionRadius, overlap, collisionMask, QueryTriggerInteraction.Ignore) == 0) Transform.Position = from + step;
            return;
        }
        var dir = step / length;
        if (!world.SphereCast(from, collisionRadius, dir, out var hit, length, collisionMask, QueryTriggerInteraction.Ignore))
            Transform.Position = from + step;
        else
            Transform.Position = from + dir * MathF.Max(0f, hit.Distance - CollisionGap);
    }

    private void TakeAngles(Quaternion rotation)
    {
        var euler = QuaternionEx.ToEuler(rotation);
        yaw = Mathf.DeltaAngle(0f, euler.Y);
        pitch = Math.Clamp(Mathf.DeltaAngle(0f, euler.X), minPitch, maxPitch);
    }

    private void ApplyLens()
    {
        if (virtualCamera is { } vc) vc.Lens.FieldOfView = currentFov;
    }
}
