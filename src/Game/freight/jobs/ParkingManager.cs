using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Freight;

/// <summary>
/// The gameplay scene's parking check, one at a time: shows the chosen bay, measures every frame how far the driven
/// truck (or its coupled trailer) stands from it on the ground plane, publishes a coarse state for the HUD's hints
/// and calls back once when the vehicle stands on the bay with the engine off. Registered under its own type and as
/// the HUD's <see cref="IParkingHintSource"/>.
/// </summary>
public sealed class ParkingManager : Component, IParkingHintSource
{
    /// <summary>Closer than this (metres, ground plane) the vehicle is on the bay.</summary>
    public const float OnZoneDistance = 2.5f;

    /// <summary>Closer than this the vehicle is parking.</summary>
    public const float NearDistance = 20f;

    public enum ParkingState
    {
        None = 0,
        Far = 1,
        Parking = 2,
        OnParkingZone = 3,
        Parked = 4,
    }

    public ParkingZone? zonaAtual;
    public ParkingState state;
    public float distance;

    private Routine? check;

    public static ParkingManager Instance => ServiceLocator.Get<ParkingManager>();

    ParkingHintState IParkingHintSource.ParkingState => (ParkingHintState)(int)state;

    protected override void Awake()
    {
        if (ServiceLocator.Register(this)) ServiceLocator.RegisterOrReplace<IParkingHintSource>(this);
    }

    public static void StartParking(ParkingZone parkingZone, bool isTrailer, Action? callback) =>
        Instance.EnableParking(parkingZone, isTrailer, callback);

    /// <summary>Stops the running check and starts one for <paramref name="parkingZone"/>; <paramref name="callback"/> runs once when parked.</summary>
    public void EnableParking(ParkingZone parkingZone, bool isTrailer, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(parkingZone);
        StopCheck();
        check = StartRoutine(Check(parkingZone, isTrailer, callback));
    }

    /// <summary>Stops the check only when it is the one of <paramref name="parkingZone"/>.</summary>
    public void StopParking(ParkingZone? parkingZone)
    {
        if (parkingZone is null || zonaAtual != parkingZone) return;
        StopCheck();
        if (parkingZone.IsAlive()) parkingZone.Desativar();
        state = ParkingState.None;
        zonaAtual = null;
    }

    public void StopParking()
    {
        StopCheck();
        if (zonaAtual.IsAlive()) zonaAtual.Desativar();
        state = ParkingState.None;
        zonaAtual = null;
    }

    /// <summary>Measures <paramref name="player"/> against the target on the ground plane and publishes the state; true within 2.5 m.</summary>
    public bool IsVehicleAligned(Transform player, Vector3 targetPos)
    {
        var p = player.Position;
        distance = new Vector2(p.X - targetPos.X, p.Z - targetPos.Z).Length();
        state = distance < OnZoneDistance ? ParkingState.OnParkingZone : distance < NearDistance ? ParkingState.Parking : ParkingState.Far;
        return distance < OnZoneDistance;
    }

    public bool CheckVehicleParking(VehicleController vehicle, Vector3 targetPosition, ParkingZone parkingZone, Action? callback)
    {
        if (!IsVehicleAligned(vehicle.Transform, targetPosition) || vehicle.Powertrain.Engine.IsRunning) return false;
        Parked(parkingZone, callback);
        return true;
    }

    public bool CheckTrailerParking(VehicleController vehicle, TrailerHitchModuleWrapper hitch, Vector3 targetPosition, ParkingZone parkingZone, Action? callback)
    {
        if (hitch.Module.AttachedVehicle is not { } trailer || !trailer.IsAlive()) return false;
        if (!IsVehicleAligned(trailer.Transform, targetPosition) || vehicle.Powertrain.Engine.IsRunning) return false;
        Parked(parkingZone, callback);
        return true;
    }

    private void Parked(ParkingZone parkingZone, Action? callback)
    {
        state = ParkingState.Parked;
        if (callback is null) return;
        callback();
        if (parkingZone.IsAlive()) parkingZone.Desativar();
    }

    private IEnumerator Check(ParkingZone zone, bool isTrailer, Action? callback)
    {
        var target = zone.Transform.Position;
        bool parked = false;
        state = ParkingState.Far;
        if (zonaAtual.IsAlive()) zonaAtual.Desativar();
        zonaAtual = zone;
        zone.Ativar();
        VehicleController? vehicle = null;
        TrailerHitchModuleWrapper? hitch = null;
        while (!parked)
        {
            // The vehicle is taken once: a truck bound later is not picked up by this check, unless the one taken
            // is gone (a respawned truck), which would leave the check waiting for ever.
            if (vehicle is not null && !vehicle.IsAlive()) vehicle = null;
            if (vehicle is null && VehiclePlayerController.Instance is { IsInitialized: true, Vehicle: { } bound } controller && controller.IsAlive())
            {
                vehicle = bound;
                hitch = bound.GetComponent<TrailerHitchModuleWrapper>();
            }
            // Read each frame: the zone moves with the map at every shift of the floating origin.
            if (zone.IsAlive()) target = zone.Transform.Position;
            if (vehicle.IsAlive())
            {
                if (!isTrailer) parked = CheckVehicleParking(vehicle, target, zone, callback);
                else if (hitch.IsAlive()) parked = CheckTrailerParking(vehicle, hitch, target, zone, callback);
            }
            if (parked) yield break;
            yield return null;
        }
    }

    private void StopCheck()
    {
        StopRoutine(check);
        check = null;
    }
}
