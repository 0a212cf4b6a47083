using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Net.Objects;

namespace Game.Vehicles;

/// <summary>
/// Moves a truck's or trailer's body back with every shift of the floating origin, on each client's copy (the own
/// rig and other players' alike), so a coupled trailer and its truck move together. A vehicle whose state sync
/// follows the origin itself (another <see cref="IOriginShift"/> on the same object) is left to that sync.
/// </summary>
public sealed class VehicleOriginShift : NetworkBehaviour, IOriginShift
{
    private Rigidbody? body;
    private OriginShiftManager? registeredWith;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public override void OnStartClient()
    {
        if (SyncShiftsItself() || OriginShiftManager.Instance is not { } manager) return;
        manager.Register(this);
        registeredWith = manager;
    }

    public override void OnStopClient() => Leave();

    protected override void OnDestroy() => Leave();

    public void ApplyOriginShift(Vector3 delta)
    {
        if (body.IsAlive()) body.Position -= delta;
        else Transform.Position -= delta;
    }

    private bool SyncShiftsItself()
    {
        foreach (var listener in GetComponents<IOriginShift>())
            if (!ReferenceEquals(listener, this)) return true;
        return false;
    }

    private void Leave()
    {
        if (registeredWith.IsAlive()) registeredWith.Unregister(this);
        registeredWith = null;
    }
}
