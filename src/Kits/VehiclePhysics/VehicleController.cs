using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;
using Kits.VehiclePhysics.Lights;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Sound;
using Kits.VehiclePhysics.Wheels;

namespace Kits.VehiclePhysics;

/// <summary>
/// A driven vehicle on a <see cref="Engine.Physics.Rigidbody"/> with ray-cast <see cref="WheelController"/>s on
/// its children. Set up its parts (powertrain, brakes, steering...) when building the vehicle; it initializes at
/// start. Each frame it reads its input and acts on the presses, then steps lights, modules and sounds; each
/// physics step it steps modules, steering, brakes and the powertrain with the wheels. A disabled controller leaves its wheels
/// parked on their parking brakes. A remote copy (another player's vehicle) takes its input from the network.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>A vehicle this upright or less may be flipped back onto its wheels.</summary>
    private const float FlipUprightLimit = 0.5f;

    /// <summary>And only while it moves slower than this, m/s.</summary>
    private const float FlipSpeedLimit = 3f;

    private readonly List<WheelController> wheelControllers = new();
    private bool initialized;

    public Rigidbody? Rigidbody { get; private set; }

    public Powertrain Powertrain { get; } = new();

    public Brakes Brakes { get; } = new();

    public Steering Steering { get; } = new();

    public InputHandler Input { get; } = new();

    public LightsManager Lights { get; } = new();

    public ModuleManager Modules { get; } = new();

    public SoundManager Sound { get; } = new();

    public CameraChanger? CameraChanger { get; private set; }

    /// <summary>Another player's vehicle on this client: no local input reaches it.</summary>
    public bool IsMultiplayerRemote { get; set; }

    /// <summary>Air drag as force per squared speed, N/(m/s)²: half the air density times drag area.</summary>
    public float AerodynamicDrag { get; set; } = 3.3f;

    public bool IsInitialized => initialized;

    public IReadOnlyList<WheelController> WheelControllers => wheelControllers;

    /// <summary>Speed in m/s, whatever the direction.</summary>
    public float Speed => Rigidbody?.Velocity.Length() ?? 0f;

    /// <summary>Speed along the vehicle's heading, m/s: negative when reversing.</summary>
    public float SignedSpeed => Rigidbody is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0f;

    /// <summary>The camera in use sits in the cab.</summary>
    public bool CameraInsideVehicle => CameraChanger?.IsInsideVehicle ?? false;

    /// <summary>The controller steps the wheels itself this step; otherwise they park.</summary>
    internal bool StepsWheels => initialized && IsActiveAndEnabled;

    public event Action? VehicleEnabled;
    public event Action? VehicleDisabled;

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (Rigidbody is null) Debug.LogError($"VehicleController on '{Name}' needs a Rigidbody on the same object; the vehicle will not move");
    }

    protected override void OnEnable() => VehicleEnabled?.Invoke();

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (!initialized) return;
        if (!IsMultiplayerRemote && Input.AutoSetInput) Input.ReadProviders();
        try
        {
            Input.RaiseAfterInput();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"after-input handler of '{Name}'");
        }
        if (!IsMultiplayerRemote) Act();
        Lights.Update();
        Modules.Update();
        Sound.Update();
        Input.States.ClearOneShots();
    }

    protected override void FixedUpdate()
    {
        if (!initialized || Rigidbody is not { IsActiveAndEnabled: true, IsKinematic: false } body) return;
        Modules.FixedUpdate();
        Steering.FixedUpdate();
        Brakes.FixedUpdate();
        Powertrain.Step(Time.DeltaTime);
        var v = body.Velocity;
        if (AerodynamicDrag > 0f) body.AddForce(-AerodynamicDrag * v.Length() * v);
    }

    protected override void OnDisable() => VehicleDisabled?.Invoke();

    /// <summary>
    /// Binds the parts, the wheels found below and the modules on this object. Runs at start; call it earlier
    /// only when something needs the vehicle set up before its first frame.
    /// </summary>
    public void Initialize()
    {
        if (initialized || Rigidbody is null) return;
        wheelControllers.Clear();
        wheelControllers.AddRange(GetComponentsInChildren<WheelController>(includeInactive: true));
        foreach (var w in wheelControllers)
        {
            if (Powertrain.Wheels.Exists(c => c.Wheel == w)) continue;
            Debug.LogWarning($"Wheel '{w.Name}' of '{Name}' is not in the powertrain; it is added to wheel group 0, undriven");
            Powertrain.AddWheel(w, 0);
        }
        CameraChanger = GetComponentInChildren<CameraChanger>(includeInactive: true);
        initialized = true;
        Input.Initialize(this);
        Powertrain.Initialize(this);
        Brakes.Initialize(this);
        Steering.Initialize(this);
        Lights.Initialize(this);
        Modules.Initialize(this);
        Sound.Initialize(this);
    }

    /// <summary>The owner's state to send to the other players' copies.</summary>
    public VehicleMultiplayerState GetMultiplayerState()
    {
        var s = Input.States;
        var engine = Powertrain.Engine;
        return new VehicleMultiplayerState
        {
            lightState = Lights.GetIntState(),
            engineAngularVelocity = engine.OutputAngularVelocity,
            steering = s.Steering,
            throttle = s.Vertical,
            clutch = s.Clutch,
            handbrake = s.Handbrake,
            shiftInto = Powertrain.Transmission.Gear,
            shiftUp = s.ShiftUp,
            shiftDown = s.ShiftDown,
            trailerAttachDetach = s.TrailerAttachDetach,
            horn = s.Horn,
            engineStartStop = s.EngineStartStop,
            cruiseControl = s.CruiseControl,
            boost = s.Boost,
            flipOver = s.FlipOver,
            engineRunning = engine.IsRunning,
        };
    }

    /// <summary>Drives a remote copy with its owner's state: controls, lights, engine and gear.</summary>
    public void ApplyMultiplayerState(in VehicleMultiplayerState state)
    {
        Input.Steering = Finite(state.steering);
        Input.Throttle = MathF.Max(0f, Finite(state.throttle));
        Input.Brakes = MathF.Max(0f, -Finite(state.throttle));
        Input.Clutch = Finite(state.clutch);
        Input.Handbrake = Finite(state.handbrake);
        Input.States.Horn = state.horn;
        Input.States.Boost = state.boost;
        Lights.SetStateFromInt(state.lightState);
        var engine = Powertrain.Engine;
        if (state.engineRunning && engine.State == EngineState.Off) engine.StartEngine();
        else if (!state.engineRunning && engine.State != EngineState.Off) engine.StopEngine();
        if (engine.IsRunning && float.IsFinite(state.engineAngularVelocity)) engine.OutputAngularVelocity = MathF.Max(0f, state.engineAngularVelocity);
        if (state.shiftInto != Transmission.NoGearRequest && state.shiftInto != Powertrain.Transmission.Gear) Powertrain.Transmission.ShiftInto(state.shiftInto);
    }

    /// <summary>Puts a vehicle lying on its side or roof back on its wheels, facing the way it faced.</summary>
    public void FlipOver()
    {
        if (Rigidbody is not { } body || Vector3.Dot(Transform.Up, Vector3.UnitY) > FlipUprightLimit || Speed > FlipSpeedLimit) return;
        var f = Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        body.Position = Transform.Position + Vector3.UnitY;
    }

    /// <summary>Acts on this frame's presses.</summary>
    private void Act()
    {
        var s = Input.States;
        var transmission = Powertrain.Transmission;
        if (s.EngineStartStop) Powertrain.Engine.StartStop();
        if (s.ShiftUp) transmission.ShiftUp();
        if (s.ShiftDown) transmission.ShiftDown();
        // With automatic shifting a held "drive" means a forward gear, not first gear: it does not undo the upshifts.
        bool driveWhileDriving = transmission.TransmissionType == TransmissionType.Automatic && s.ShiftInto > 0 && transmission.Gear > 0;
        if (s.ShiftInto != Transmission.NoGearRequest && s.ShiftInto != transmission.Gear && !driveWhileDriving) transmission.ShiftInto(s.ShiftInto);
        if (s.LowBeamLights) Lights.LowBeamLights.Toggle();
        if (s.HighBeamLights) Lights.HighBeamLights.Toggle();
        if (s.LeftBlinker) Lights.ToggleLeftBlinker();
        if (s.RightBlinker) Lights.ToggleRightBlinker();
        if (s.HazardLights) Lights.ToggleHazardLights();
        if (s.ExtraLights) Lights.ExtraLights.Toggle();
        if (s.TrailerAttachDetach) Modules.GetModule<TrailerHitchModule>()?.ToggleAttachDetach();
        if (s.CruiseControl) Modules.GetModule<CruiseControlModule>()?.Toggle();
        if (s.FlipOver) FlipOver();
        if (Input.AutoSetInput && InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.ChangeCamera())) CameraChanger?.NextCamera();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
