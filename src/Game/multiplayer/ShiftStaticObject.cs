using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Game.Multiplayer;

/// <summary>
/// Keeps a scene object in the floating origin's local frame: it is authored at absolute coordinates, placed into
/// the current local frame when it starts, and moved back with every shift (its rigid body when it has one, else its
/// transform, children with it). Listed with the manager while enabled.
/// </summary>
public sealed class ShiftStaticObject : Component, IOriginShift
{
    public bool initialized;
    public bool registered;
    public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        if (OriginShiftManager.Instance is { } manager)
        {
            if (!registered) Register(manager);
            initialized = true;
            manager.ApplyOffset(this);
            return;
        }
        initialized = true;
    }

    protected override void OnEnable()
    {
        if (initialized && !registered && OriginShiftManager.Instance is { } manager) Register(manager);
    }

    protected override void OnDisable()
    {
        if (!initialized) return;
        OriginShiftManager.Instance?.Unregister(this);
        registered = false;
    }

    public void ApplyOriginShift(Vector3 delta)
    {
        if (rb.IsAlive()) rb.Position -= delta;
        else Transform.Position -= delta;
    }

    private void Register(OriginShiftManager manager)
    {
        manager.Register(this);
        registered = true;
    }
}
