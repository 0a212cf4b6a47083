using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Game.Vehicles;
using Game.Vehicles.Sounds;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Wheels;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Carries the owner's truck to every other client: once per network tick the owner sends its body's absolute
/// state and its controller's multiplayer state; the server keeps the newest and relays it once per tick to the
/// observers (never back to the owner, never applied on the server); an observer drives its copy's controller with
/// the inputs and pulls the copy's body towards a target predicted from the state. On a dedicated server the copy
/// is frozen. Derived vehicle behaviours extend the hooks below.
/// </summary>
public partial class MultiplayerVehicle : NetworkBehaviour, IOriginShift
{
    /// <summary>Seconds without a state after which a copy stops extrapolating.</summary>
    public const double TIMEOUT = 2.0;

    /// <summary>A copy further than this from its target (squared, about 5.48 m) is placed on it at once.</summary>
    public const float SnapDistanceSquared = 30f;

    private readonly ServerRpc<(RigidbodyState?, VehicleMultiplayerState)> updateVehicleServer;
    private readonly ObserversRpc<(RigidbodyState?, VehicleMultiplayerState)> updateVehicleObservers;
    private readonly ServerRpc<VehicleMultiplayerState> cmdMultiplayerState;
    private readonly ObserversRpc<VehicleMultiplayerState> rpcMultiplayerState;
    private readonly ServerRpc<(Vector3, Quaternion, Vector3, Vector3)> sendRigidbodyDataServer;
    private readonly ObserversRpc<(Vector3, Quaternion, Vector3, Vector3)> sendRigidbodyDataObservers;

    protected VehicleController? _vehicleController;
    protected bool _isClientInitialized;
    protected bool _isOwner;
    protected bool _vehicleInitialized;

    /// <summary>Send every n-th network tick; 1 sends on every tick.</summary>
    public int intervalTicks = 1;
    protected int _intervalsRemaining = -1;

    protected bool _serverUpdated;
    private bool _serverHasData;
    public RigidbodyState currentRigidbodyData = new();
    public VehicleMultiplayerState currentVehicleState;

    protected uint _lastReceivedTick;
    protected double _lastUpdateTime;
    protected bool _hasReceivedData;

    public float PositionLerpSpeed = 3f;
    public float RotationLerpSpeed = 3f;
    public float predictionFactor = 0.5f;

    /// <summary>On a dedicated server the copy is frozen: kinematic, controller, wheels and engine sound off.</summary>
    public bool serverKinematic = true;

    /// <summary>The observer's target, in this client's local frame.</summary>
    public Vector3 PredictionPosition;
    public Quaternion PredictionRotation = Quaternion.Identity;
    public Vector3 PredictionVelocity;
    public Vector3 PredictionAngVelocity;

    private Net.Timing.TimeManager? tickSource;

    public MultiplayerVehicle()
    {
        NetRecordWriters.InitializeOnce();
        updateVehicleServer = new(this, 0, UpdateVehicleServer, Channel.Unreliable);
        updateVehicleObservers = new(this, 1, UpdateVehicleObservers, Channel.Unreliable, bufferLast: true, excludeOwner: true);
        cmdMultiplayerState = new(this, 2, CmdMultiplayerState);
        rpcMultiplayerState = new(this, 3, RpcMultiplayerState, bufferLast: true);
        sendRigidbodyDataServer = new(this, 4, SendRigidbodyDataServer);
        sendRigidbodyDataObservers = new(this, 5, SendRigidbodyDataObservers, excludeOwner: true, excludeServer: true);
    }

    /// <summary>The vehicle-physics controller on this object; its body is the synchronized one.</summary>
    public VehicleController? VehicleController => _vehicleController;

    /// <summary>An observer has applied at least one state.</summary>
    public bool HasReceivedData => _hasReceivedData;

    /// <summary>Tick of the last state this copy applied.</summary>
    public uint LastReceivedTick => _lastReceivedTick;

    /// <summary>States this copy or the server refused (not finite, beyond the map, older than the last applied).</summary>
    public int DroppedStates { get; private set; }

    private Rigidbody? Body => _vehicleController?.Rigidbody;

    /// <summary>Moves the body with this client's origin; the target moves with it, so the copy does not snap back.</summary>
    public virtual void ApplyOriginShift(Vector3 delta)
    {
        if (Body is { } body) body.Position -= delta;
        else Transform.Position -= delta;
        PredictionPosition -= delta;
    }

    protected override void Awake() => OnVehicleCreated();

    protected override void Start()
    {
        PredictionPosition = Transform.Position;
        PredictionRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!_hasReceivedData || _isOwner) return;
        if (Time.TimeAsDouble - _lastUpdateTime > TIMEOUT)
        {
            PredictionVelocity = Vector3.Zero;
            PredictionAngVelocity = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_hasReceivedData || _isOwner || !_isClientInitialized || Body is not { } body) return;
        float step = Time.FixedDeltaTime;
        PredictionPosition += PredictionVelocity * step;
        if (Vector3.DistanceSquared(body.Position, PredictionPosition) > SnapDistanceSquared)
        {
            Place(body, PredictionPosition, PredictionRotation);
            return;
        }
        var position = Vector3.Lerp(body.Position, PredictionPosition, Math.Clamp(step * PositionLerpSpeed, 0f, 1f));
        var rotation = Quaternion.Slerp(body.Rotation, PredictionRotation, Math.Clamp(step * RotationLerpSpeed, 0f, 1f));
        if (body.IsKinematic)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        else
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
    }

    /// <summary>What the creation hook does: take the controller from this object.</summary>
    protected virtual void OnVehicleCreated()
    {
        _vehicleController = GetComponent<VehicleController>();
        _isClientInitialized = false;
    }

    public override void OnStartNetwork()
    {
        tickSource = TimeManager;
        if (tickSource is not null) tickSource.OnPostTick += TimeManager_OnPostTick;
    }

    public override void OnStopNetwork()
    {
        if (tickSource is not null) tickSource.OnPostTick -= TimeManager_OnPostTick;
        tickSource = null;
    }

    public override void OnStartServer()
    {
        if (NetworkManager is { IsClientStarted: true } || !serverKinematic || Body is not { } body) return;
        body.IsKinematic = true;
        if (_vehicleController is not null) _vehicleController.Enabled = false;
        foreach (var wheel in GetComponentsInChildren<WheelController>(includeInactive: true)) wheel.GameObject.SetActive(false);
        // An engine sound on the truck's own object is switched off alone: switching its object off would take the truck with it.
        if (GetComponentInChildren<VehicleEngineSound>(includeInactive: true) is { } sound)
        {
            if (sound.GameObject == GameObject) sound.Enabled = false;
            else sound.GameObject.SetActive(false);
        }
    }

    public override void OnStartClient()
    {
        OriginShiftManager.Instance?.Register(this);
        if (Body is { } body)
        {
            PredictionPosition = body.Position;
            PredictionRotation = body.Rotation;
        }
        PredictionVelocity = Vector3.Zero;
        PredictionAngVelocity = Vector3.Zero;
        _isOwner = IsOwner;
        _isClientInitialized = true;
        _vehicleInitialized = true;
        if (_vehicleController is not null) _vehicleController.IsMultiplayerRemote = !_isOwner;
    }

    public override void OnStopClient()
    {
        _isClientInitialized = false;
        OriginShiftManager.Instance?.Unregister(this);
    }

    protected override void OnDestroy() => OriginShiftManager.Instance?.Unregister(this);

    private void TimeManager_OnPostTick()
    {
        if (!PassesInterval()) return;
        if (_isClientInitialized && _isOwner && IsOwner) SendOwnerState();
        if (IsServerInitialized && _serverUpdated)
        {
            _serverUpdated = false;
            RelayState(currentRigidbodyData, currentVehicleState);
        }
    }

    /// <summary>Sends a state to every observer but the owner, buffered for those who arrive later. Server only.</summary>
    internal void RelayState(RigidbodyState state, VehicleMultiplayerState vehicleState) => updateVehicleObservers.Send((state, vehicleState));

    /// <summary>Sends a state to the server as the owner. Owner only: anyone else is refused with the framework's warning.</summary>
    internal void SendState(RigidbodyState state, VehicleMultiplayerState vehicleState) => updateVehicleServer.Send((state, vehicleState));

    /// <summary>Lets every <see cref="intervalTicks"/>-th tick through; every tick with 1 or less.</summary>
    private bool PassesInterval()
    {
        if (intervalTicks <= 1) return true;
        if (_intervalsRemaining < 0) _intervalsRemaining = intervalTicks;
        _intervalsRemaining--;
        if (_intervalsRemaining > 0) return false;
        _intervalsRemaining = intervalTicks;
        return true;
    }

    private void SendOwnerState()
    {
        if (Body is not { } body || _vehicleController is null) return;
        var state = new RigidbodyState
        {
            Position = OriginShiftManager.AbsoluteOf(body.Position),
            Rotation = body.Rotation,
            LinearVelocity = body.Velocity,
            AngularVelocity = body.AngularVelocity,
            tick = TimeManager?.Tick ?? 0,
        };
        SendState(state, _vehicleController.GetMultiplayerState());
    }

    private void UpdateVehicleServer((RigidbodyState?, VehicleMultiplayerState) args, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        var (state, vehicleState) = args;
        if (state is null || !IsUsable(state)) return;
        // A late packet never replaces a newer state waiting for the relay.
        if (_serverHasData && state.tick < currentRigidbodyData.tick)
        {
            DroppedStates++;
            return;
        }
        _serverHasData = true;
        currentRigidbodyData = state;
        currentVehicleState = vehicleState;
        _serverUpdated = true;
        _lastUpdateTime = Time.TimeAsDouble;
    }

    private void UpdateVehicleObservers((RigidbodyState?, VehicleMultiplayerState) args)
    {
        if (!IsClientInitialized || IsOwner) return;
        var (state, vehicleState) = args;
        if (state is null || !IsUsable(state)) return;
        if (_hasReceivedData && state.tick < _lastReceivedTick)
        {
            DroppedStates++;
            return;
        }
        _vehicleController?.ApplyMultiplayerState(vehicleState);
        _lastReceivedTick = state.tick;
        _lastUpdateTime = Time.TimeAsDouble;
        var local = OriginShiftManager.LocalOf(state.Position);
        PredictionPosition = local + state.LinearVelocity * StateAge(state.tick);
        PredictionVelocity = state.LinearVelocity;
        PredictionAngVelocity = state.AngularVelocity;
        PredictionRotation = state.Rotation;
        bool first = !_hasReceivedData;
        _hasReceivedData = true;
        if (Body is not { } body) return;
        if (first) Place(body, local, state.Rotation);
        if (!body.IsKinematic)
        {
            body.Velocity = PredictionVelocity;
            body.AngularVelocity = PredictionAngVelocity;
        }
    }

    private void CmdMultiplayerState(VehicleMultiplayerState state, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        rpcMultiplayerState.Send(state);
    }

    private void RpcMultiplayerState(VehicleMultiplayerState state)
    {
        if (_vehicleInitialized && !IsOwner) _vehicleController?.ApplyMultiplayerState(state);
    }

    private void SendRigidbodyDataServer((Vector3, Quaternion, Vector3, Vector3) args, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        if (!IsFinite(args.Item1) || !IsFinite(args.Item3) || !IsFinite(args.Item4)) return;
        sendRigidbodyDataObservers.Send(args);
    }

    private void SendRigidbodyDataObservers((Vector3, Quaternion, Vector3, Vector3) args)
    {
        if (!IsClientInitialized || IsOwner) return;
        var (position, rotation, velocity, angularVelocity) = args;
        if (!IsFinite(position) || !IsFinite(velocity) || !IsFinite(angularVelocity)) return;
        float t = (float)(TimeManager?.TickDelta ?? 0) * predictionFactor;
        PredictionPosition = position + velocity * t;
        PredictionRotation = MultiplayerTrailer.Advance(rotation, angularVelocity, t);
        if (Body is { IsKinematic: false } body)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>
    /// How long ago the owner captured a state of tick <paramref name="stateTick"/>, in seconds (at most one): the
    /// ticks since then on this client's clock, which follows the server's as the owner's does. Half the measured
    /// round trip would leave out the wait for the server's next relay and the owner's send interval, so a copy
    /// would trail its truck by a tick or two of travel. Before the clocks agree (a state from this client's
    /// future) it falls back to half the round trip.
    /// </summary>
    private float StateAge(uint stateTick)
    {
        if (TimeManager is not { } time) return 0f;
        if (time.Tick >= stateTick) return MathF.Min(1f, (float)time.TicksToSeconds(time.Tick - stateTick));
        return MathF.Min(1f, time.RoundTripTime / 2000f);
    }

    /// <summary>A state that is finite and within the map's reach; any other is counted and dropped.</summary>
    private bool IsUsable(RigidbodyState state)
    {
        if (VehicleStateCheck.IsUsable(state.Position, state.Rotation, state.LinearVelocity, state.AngularVelocity)) return true;
        DroppedStates++;
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Place(Rigidbody body, Vector3 position, Quaternion rotation)
    {
        if (body.IsKinematic)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        else
        {
            body.Position = position;
            body.Rotation = rotation;
        }
    }
}
