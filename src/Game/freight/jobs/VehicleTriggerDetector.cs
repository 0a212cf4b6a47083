using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Game.Core;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;

namespace Game.Freight;

/// <summary>
/// The player's truck as a zone detector: entering a zone that accepts the truck enters it; switching the engine
/// off inside a zone that waits for that interacts with it 1 s later, if the truck is still in the zone. A zone
/// left more than 5 m behind is dropped without notice; a truck still inside a zone larger than that (a company
/// gate is 8 m square) takes it back on coming within 5 m again, since no new enter comes while it overlaps.
/// Other players' copies detect nothing.
/// </summary>
public sealed class VehicleTriggerDetector : TriggerDetector, IVehicleZoneSource
{
    /// <summary>Farther than this from the current zone's origin, metres, the truck is no longer in it.</summary>
    public const float MaxZoneDistance = 5f;

    /// <summary>Seconds of game time between the engine going off and the interaction.</summary>
    public const float EngineOffDelay = 1f;

    public VehicleController? vc;
    public bool engineWasRunning;
    public bool canDetect;

    // The zone dropped by distance while the truck still overlaps it; cleared when the truck leaves it.
    private TriggerObject? distantTrigger;

    /// <summary>The HUD's engine-off hint: the current zone offers its interaction to this truck and waits for the engine.</summary>
    public bool ZoneWaitsForEngineOff => currentTrigger.IsAlive() && currentTrigger.vehicleEngineOff && currentTrigger.CanInteract(this);

    protected override void Awake() => vc = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (!vc.IsAlive() || vc.IsMultiplayerRemote) return;
        if (currentTrigger.IsAlive() && DistanceTo(currentTrigger) > MaxZoneDistance)
        {
            distantTrigger = currentTrigger;
            currentTrigger = null;
        }
        else if (!currentTrigger.IsAlive() && distantTrigger.IsAlive() && DistanceTo(distantTrigger) <= MaxZoneDistance)
        {
            currentTrigger = distantTrigger;
            distantTrigger = null;
            OnEnterTriggerObject(currentTrigger);
        }
        bool running = vc.Powertrain.Engine.IsRunning;
        if (engineWasRunning && !running) OnEngineOff();
        engineWasRunning = running;
    }

    public override bool CanDetect()
    {
        canDetect = vc.IsAlive() && vc.IsActiveAndEnabled && !vc.IsMultiplayerRemote;
        return canDetect;
    }

    private float DistanceTo(TriggerObject zone) => Vector3.Distance(zone.Transform.Position, Transform.Position);

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (distantTrigger.IsAlive() && distantTrigger.GameObject == other.GameObject && !IsOverlapping(other)) distantTrigger = null;
    }

    public override void OnEnterTriggerObject(TriggerObject zone)
    {
        distantTrigger = null;
        if (!CanDetect()) return;
        base.OnEnterTriggerObject(zone);
        if (zone.IsAlive() && zone.CanTrigger(this)) zone.RequestEnterTrigger(this);
    }

    private void OnEngineOff()
    {
        if (vc is not { IsMultiplayerRemote: false } || PauseGameManager.IsPaused || !currentTrigger.IsAlive() || !currentTrigger.vehicleEngineOff) return;
        StartRoutine(InteractAfterDelay());
    }

    private IEnumerator InteractAfterDelay()
    {
        yield return new WaitForSeconds(EngineOffDelay);
        if (currentTrigger.IsAlive() && currentTrigger.CanTrigger(this)) currentTrigger.RequestInteract(this);
    }
}
