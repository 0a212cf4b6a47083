using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Keeps one rigid body in step between its owner and everyone else under each client's own floating origin. The
/// owner sends the body's absolute state every <see cref="intervalTicks"/>-th network tick; the server keeps the
/// newest and relays it once per tick to the other observers (never simulating it); an observer snaps to the first
/// state or one far off, otherwise predicts ahead by half the round trip and blends towards the target each physics
/// step, and stops extrapolating after <see cref="TIMEOUT"/> without states. States older than the newest one taken,
/// and states that are not finite or lie beyond the map's reach, are dropped (the latter counted).
/// </summary>
public partial class ShiftRigidbodyNetwork : NetworkBehaviour, IOriginShift
{
    /// <summary>Seconds of game time without a state after which an observer's copy stops extrapolating.</summary>
    public const float TIMEOUT = 2f;

    public Rigidbody? rb;
    public float PositionLerpSpeed = 3f;
    public float RotationLerpSpeed = 3f;
    public float teleportThreshold = 10f;
    public int intervalTicks = 1;

    public uint _lastReceivedTick;
    public double lastUpdateTime;
    public RbStateData currentData;
    public bool updated;
    public Vector3 PredictionPosition;
    public Quaternion PredictionRotation = Quaternion.Identity;
    public Vector3 PredictionVelocity;
    public Vector3 PredictionAngVelocity;
    public bool _hasReceivedData;
    public int _intervalsRemaining = -1;

    private readonly ServerRpc<RbStateData> updateRigidbodyServer;
    private readonly ObserversRpc<RbStateData> updateRigidbodyObservers;
    private bool serverHasData;
    private bool tickFollowed;
    private bool rejectionLogged;

    public ShiftRigidbodyNetwork()
    {
        updateRigidbodyServer = new ServerRpc<RbStateData>(this, 0, UpdateRigidbodyServer, Channel.Unreliable);
        updateRigidbodyObservers = new ObserversRpc<RbStateData>(this, 1, UpdateRigidbodyObservers, Channel.Unreliable, excludeOwner: true);
    }

    /// <summary>States dropped here because they were not finite or lay beyond the map's reach.</summary>
    public int RejectedStates { get; private set; }

    protected override void Awake() => rb ??= GetComponent<Rigidbody>();

    public override void OnStartNetwork() => FollowTicks(true);

    public override void OnStopNetwork() => FollowTicks(false);

    protected override void OnDestroy()
    {
        FollowTicks(false);
        OriginShiftManager.Instance?.Unregister(this);
    }

    public override void OnStartClient()
    {
        OriginShiftManager.Instance?.Register(this);
        if (rb.IsAlive())
        {
            PredictionPosition = rb.Position;
            PredictionRotation = rb.Rotation;
        }
        PredictionVelocity = Vector3.Zero;
        PredictionAngVelocity = Vector3.Zero;
    }

    public override void OnStopClient() => OriginShiftManager.Instance?.Unregister(this);

    /// <summary>Moves the body and the observer's target with the origin, so a copy stays put across a shift.</summary>
    public void ApplyOriginShift(Vector3 delta)
    {
        if (rb.IsAlive()) rb.Position -= delta;
        PredictionPosition -= delta;
    }

    /// <summary>The owner's body now, in absolute values.</summary>
    public RbStateData GetLocalRigidbodyState()
    {
        var data = new RbStateData { tick = TimeManager?.Tick ?? 0 };
        if (!rb.IsAlive()) return data;
        data.position = OriginShiftManager.AbsoluteOf(rb.Position);
        data.rotation = rb.Rotation;
        data.SetVelocity(rb.Velocity);
        data.SetAngularVelocity(rb.AngularVelocity);
        return data;
    }

    protected override void FixedUpdate()
    {
        if (!_hasReceivedData || IsOwner || !IsClientInitialized || !rb.IsAlive()) return;
        float step = Time.FixedDeltaTime;
        PredictionPosition += PredictionVelocity * step;
        rb.MovePosition(Vector3.Lerp(rb.Position, PredictionPosition, Math.Clamp(step * PositionLerpSpeed, 0f, 1f)));
        rb.MoveRotation(Quaternion.Slerp(rb.Rotation, PredictionRotation, Math.Clamp(step * RotationLerpSpeed, 0f, 1f)));
    }

    protected override void Update()
    {
        if (IsOwner || !IsClientInitialized || lastUpdateTime <= 0.0) return;
        if (Time.TimeAsDouble - lastUpdateTime <= TIMEOUT) return;
        PredictionVelocity = Vector3.Zero;
        PredictionAngVelocity = Vector3.Zero;
    }

    private void FollowTicks(bool follow)
    {
        if (follow == tickFollowed) return;
        if (TimeManager is not { } time)
        {
            tickFollowed = false;
            return;
        }
        tickFollowed = follow;
        if (follow) time.OnPostTick += OnPostTick;
        else time.OnPostTick -= OnPostTick;
    }

    private void OnPostTick()
    {
        if (!PassesInterval()) return;
        if (IsOwner && IsClientInitialized && rb.IsAlive())
        {
            var state = GetLocalRigidbodyState();
            // A body that blew up sends nothing rather than a state nobody could use.
            if (state.IsUsable) updateRigidbodyServer.Send(state);
        }
        if (IsServerInitialized && updated)
        {
            updated = false;
            updateRigidbodyObservers.Send(currentData);
        }
    }

    /// <summary>With <see cref="intervalTicks"/> above 1, lets only every n-th tick through.</summary>
    private bool PassesInterval()
    {
        if (intervalTicks <= 1) return true;
        // A countdown longer than a lowered interval starts again at the new one.
        if (_intervalsRemaining < 0 || _intervalsRemaining > intervalTicks) _intervalsRemaining = intervalTicks;
        _intervalsRemaining--;
        if (_intervalsRemaining > 0) return false;
        _intervalsRemaining = -1;
        return true;
    }

    private void UpdateRigidbodyServer(RbStateData data, NetworkConnection sender)
    {
        if (!IsServerStarted || sender != Owner) return;
        if (!Usable(data)) return;
        // A late packet never replaces a newer state waiting for the relay.
        if (serverHasData && data.tick < currentData.tick) return;
        currentData = data;
        serverHasData = true;
        updated = true;
    }

    /// <summary>An observer's receipt of the owner's state (also reached directly by the tests).</summary>
    internal void UpdateRigidbodyObservers(RbStateData data)
    {
        if (!IsClientStarted || IsOwner || !rb.IsAlive()) return;
        if (!Usable(data)) return;
        if (_hasReceivedData && data.tick < _lastReceivedTick) return;
        _lastReceivedTick = data.tick;
        lastUpdateTime = Time.TimeAsDouble;
        var local = OriginShiftManager.LocalOf(data.position);
        var velocity = data.GetVelocity();
        var rotation = Quaternion.Normalize(data.rotation);
        if (!_hasReceivedData || Vector3.Distance(local, rb.Position) > teleportThreshold)
        {
            PredictionPosition = local;
            if (rb.IsKinematic) Transform.SetPositionAndRotation(local, rotation);
            else
            {
                rb.Position = local;
                rb.Rotation = rotation;
            }
        }
        else
        {
            float ahead = Math.Min((TimeManager?.RoundTripTime ?? 0) / 2000f, 1f);
            PredictionPosition = local + velocity * ahead;
        }
        PredictionVelocity = velocity;
        PredictionAngVelocity = data.GetAngularVelocity();
        PredictionRotation = rotation;
        rb.Velocity = PredictionVelocity;
        rb.AngularVelocity = PredictionAngVelocity;
        _hasReceivedData = true;
    }

    private bool Usable(RbStateData data)
    {
        if (data.IsUsable) return true;
        RejectedStates++;
        if (!rejectionLogged)
        {
            rejectionLogged = true;
            Debug.LogWarning($"[ShiftRigidbodyNetwork] Estado inválido descartado no objeto {ObjectId}: posição {data.position}, rotação {data.rotation}");
        }
        return false;
    }
}
