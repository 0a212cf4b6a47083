using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Game.Vehicles.Cameras;
using Kits.CameraRig;
using Net.Objects;

namespace Game.Vehicles;

/// <summary>
/// Moves a truck's or trailer's body back with every shift of the floating origin, on each client's copy (the own
/// rig and other players' alike), so a coupled trailer and its truck move together, and its cameras' damped points
/// with it. The body of a vehicle whose state sync follows the origin itself (another <see cref="IOriginShift"/>
/// on the same object) is left to that sync; its cameras are still carried here.
/// </summary>
public sealed class VehicleOriginShift : NetworkBehaviour, IOriginShift
{
    private readonly List<VirtualCameraBase> cameras = new();
    private readonly List<TruckFirstPersonCamera> heads = new();
    private Rigidbody? body;
    private bool syncMovesBody;
    private OriginShiftManager? registeredWith;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public override void OnStartClient()
    {
        if (OriginShiftManager.Instance is not { } manager) return;
        syncMovesBody = SyncShiftsItself();
        manager.Register(this);
        registeredWith = manager;
    }

    public override void OnStopClient() => Leave();

    protected override void OnDestroy() => Leave();

    public void ApplyOriginShift(Vector3 delta)
    {
        if (!syncMovesBody)
        {
            if (body.IsAlive()) body.Position -= delta;
            else Transform.Position -= delta;
        }
        // The vehicle's cameras damp towards it: their kept points jump with it, or the view would swing across.
        cameras.Clear();
        GetComponentsInChildren(cameras, includeInactive: true);
        foreach (var camera in cameras) camera.OnTargetObjectWarped(-delta);
        heads.Clear();
        GetComponentsInChildren(heads, includeInactive: true);
        foreach (var head in heads) head.OnTargetObjectWarped(-delta);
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
