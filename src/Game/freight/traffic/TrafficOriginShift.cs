using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// Keeps the traffic in the floating origin's local frame: the cars and what they tow move back with every shift
/// while the lanes stay absolute (the spawner keeps the offset).
/// </summary>
public sealed class TrafficOriginShift : Component, IOriginShift
{
    public TrafficSpawner? spawner;

    private OriginShiftManager? registeredWith;
    private bool initialized;

    protected override void Start()
    {
        initialized = true;
        Register();
    }

    protected override void OnEnable()
    {
        if (initialized) Register();
    }

    protected override void OnDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    public void ApplyOriginShift(Vector3 delta)
    {
        if (spawner.IsAlive()) spawner!.ShiftOrigin(delta);
    }

    private void Register()
    {
        if (registeredWith is not null || OriginShiftManager.Instance is not { } manager) return;
        manager.Register(this);
        registeredWith = manager;
        // The spawner starts from the origin's current offset, not from zero.
        if (spawner.IsAlive()) spawner!.ShiftOrigin(manager.currentOffset - spawner.originOffset);
    }
}
