using System.Numerics;
using Engine.Physics;
using Engine.Timing;
using Kits.VehiclePhysics;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;

namespace Game.Multiplayer;

/// <summary>
/// Carries the owner's trailer body to the other clients at <see cref="SendRate"/> states a second. Positions
/// travel absolute, each client converting with its own origin offset. The server keeps the newest state it
/// accepted and relays it at the same rate to everyone but the owner (a host's own trailer it captures itself);
/// an observer pulls its copy towards a target predicted from the state and places it at once when far off.
/// </summary>
public class MultiplayerTrailer : NetworkBehaviour, IOriginShift
{
    /// <summary>A copy further than this from its target (squared, 10 m) is moved onto it at once.</summary>
    public const float SnapDistanceSquared = 100f;

    private readonly ServerRpc<(Vector3, Quaternion, Vector3, Vector3)> sendRigidbodyDataServer;
    private readonly ObserversRpc<(Vector3, Quaternion, Vector3, Vector3)> sendRigidbodyDataObservers;

    protected VehicleController? _vehicleController;
    public bool isClientInitialized;
    protected bool _vehicleInitialized;

    public float PositionLerpSpeed = 3f;
    public float RotationLerpSpeed = 3f;

    /// <summary>States per second the owner sends and the server relays.</summary>
    public float SendRate = 30f;
    public bool usepredictionRigidbody = true;
    public bool usepredictionPosition = true;
    public float predictionFactor = 0.5f;

    /// <summary>At or under this speed (m/s and rad/s) a copy counts as standing and blends slowly.</summary>
    public float velocityThreshold = 0.1f;

    public float SendInterval;
    public float LastSendTime;

    /// <summary>The observer's target, in this client's local frame.</summary>
    public Vector3 PredictionPosition;
    public Quaternion PredictionRotation = Quaternion.Identity;

    private (Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity) newestState;
    private bool serverUpdated;
    private bool hasReceivedData;

    public MultiplayerTrailer()
    {
        NetRecordWriters.InitializeOnce();
        sendRigidbodyDataServer = new(this, 0, SendRigidbodyDataServer);
        sendRigidbodyDataObservers = new(this, 1, SendRigidbodyDataObservers, excludeOwner: true);
    }

    /// <summary>An observer has applied at least one state.</summary>
    public bool HasReceivedData => hasReceivedData;

    /// <summary>States this copy or the server refused (not finite or beyond the map).</summary>
    public int DroppedStates { get; private set; }

    private Rigidbody? Body => _vehicleController?.Rigidbody;

    /// <summary>Moves the body with this client's origin, and the target with it.</summary>
    public virtual void ApplyOriginShift(Vector3 delta)
    {
        if (Body is { } body) body.Position -= delta;
        else Transform.Position -= delta;
        PredictionPosition -= delta;
    }

    /// <summary>
    /// <paramref name="rotation"/> advanced by <paramref name="angularVelocity"/> (rad/s) over <paramref name="seconds"/>.
    /// </summary>
    public static Quaternion Advance(Quaternion rotation, Vector3 angularVelocity, float seconds)
    {
        var turn = angularVelocity * seconds;
        float angle = turn.Length();
        if (angle < 1e-7f || !float.IsFinite(angle)) return rotation;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(turn / angle, angle) * rotation);
    }

    protected override void Awake()
    {
        _vehicleController = GetComponent<VehicleController>();
        isClientInitialized = false;
        SendInterval = 1f / MathF.Max(1f, SendRate);
    }

    protected override void Start()
    {
        PredictionPosition = Transform.Position;
        PredictionRotation = Transform.Rotation;
    }

    public override void OnStartServer()
    {
        SendInterval = 1f / MathF.Max(1f, SendRate);
        // Connections are compared by id: a host's server and client sides hold objects of their own for one connection.
        if (_vehicleController is not null && OwnerId != (LocalConnection?.ClientId ?? Net.Connections.NetworkConnection.NoClientId))
            _vehicleController.IsMultiplayerRemote = true;
    }

    public override void OnStartClient()
    {
        OriginShiftManager.Instance?.Register(this);
        isClientInitialized = true;
        _vehicleInitialized = true;
        if (_vehicleController is not null) _vehicleController.IsMultiplayerRemote = !IsOwner;
    }

    public override void OnStopClient()
    {
        isClientInitialized = false;
        OriginShiftManager.Instance?.Unregister(this);
    }

    protected override void OnDestroy() => OriginShiftManager.Instance?.Unregister(this);

    protected override void FixedUpdate()
    {
        if (_vehicleController is null || !usepredictionRigidbody || Body is not { } body) return;
        if (IsServerInitialized || _vehicleInitialized) SendDue(body);
        if (isClientInitialized && !IsOwner && usepredictionPosition && hasReceivedData) Predict(body, Time.FixedDeltaTime);
    }

    private void SendDue(Rigidbody body)
    {
        float now = Time.TimeSinceStart;
        if (now - LastSendTime <= SendInterval) return;
        LastSendTime = now;
        if (IsServerInitialized)
        {
            if (IsOwner && isClientInitialized)
            {
                newestState = Capture(body, 0f);
                serverUpdated = true;
            }
            if (!serverUpdated) return;
            serverUpdated = false;
            RelayState(newestState);
        }
        else if (IsOwner && isClientInitialized)
        {
            float t = (float)(TimeManager?.TickDelta ?? 0) * predictionFactor;
            sendRigidbodyDataServer.Send(Capture(body, t));
        }
    }

    /// <summary>Sends an absolute state (position, rotation, velocity, angular velocity) to every observer but the owner. Server only.</summary>
    internal void RelayState((Vector3, Quaternion, Vector3, Vector3) state) => sendRigidbodyDataObservers.Send(state);

    /// <summary>The body's absolute state, advanced by <paramref name="ahead"/> seconds.</summary>
    private (Vector3, Quaternion, Vector3, Vector3) Capture(Rigidbody body, float ahead) =>
        (body.Position + OriginShiftManager.CurrentOffsetOrZero + body.Velocity * ahead, Advance(body.Rotation, body.AngularVelocity, ahead),
            body.Velocity, body.AngularVelocity);

    private void Predict(Rigidbody body, float step)
    {
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        float limit = velocityThreshold * velocityThreshold;
        bool slow = velocity.LengthSquared() <= limit && angular.LengthSquared() <= limit;
        PredictionPosition += velocity * step;
        PredictionRotation = Advance(PredictionRotation, angular, step);
        if (Vector3.DistanceSquared(body.Position, PredictionPosition) > SnapDistanceSquared)
        {
            body.MovePosition(PredictionPosition);
            body.MoveRotation(PredictionRotation);
            return;
        }
        float positionWeight = slow ? Math.Clamp(step, 0f, 1f) : Math.Clamp(step * PositionLerpSpeed, 0f, 1f);
        float rotationWeight = slow ? step : step * RotationLerpSpeed;
        body.MovePosition(Vector3.Lerp(body.Position, PredictionPosition, positionWeight));
        body.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(body.Rotation, PredictionRotation, Math.Clamp(rotationWeight, 0f, 1f))));
    }

    private void SendRigidbodyDataServer((Vector3, Quaternion, Vector3, Vector3) args, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        if (!IsUsable(args)) return;
        newestState = args;
        serverUpdated = true;
    }

    private void SendRigidbodyDataObservers((Vector3, Quaternion, Vector3, Vector3) args)
    {
        if (!isClientInitialized || IsOwner || !IsUsable(args)) return;
        var (position, rotation, velocity, angularVelocity) = args;
        float t = (float)(TimeManager?.TickDelta ?? 0) * predictionFactor;
        var local = position - OriginShiftManager.CurrentOffsetOrZero;
        PredictionPosition = local + velocity * t;
        PredictionRotation = Advance(rotation, angularVelocity, t);
        bool first = !hasReceivedData;
        hasReceivedData = true;
        if (Body is not { } body) return;
        if (first)
        {
            body.Position = PredictionPosition;
            body.Rotation = PredictionRotation;
        }
        if (!body.IsKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
    }

    private bool IsUsable((Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity) state)
    {
        if (VehicleStateCheck.IsUsable(state.Position, state.Rotation, state.Velocity, state.AngularVelocity)) return true;
        DroppedStates++;
        return false;
    }
}
