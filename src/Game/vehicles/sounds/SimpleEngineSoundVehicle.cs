using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Sounds;

/// <summary>
/// Drives the <see cref="SimpleEngineSound"/> beside it from the vehicle's engine: its speed fraction and load every
/// frame, the sound started and stopped with the engine after the delays (a stop cancels a pending start and the
/// reverse), and the physics package's own running-engine sound kept off.
/// </summary>
public sealed class SimpleEngineSoundVehicle : Component
{
    public VehicleController? vehicleController;
    public SimpleEngineSound? simpleEngineSound;
    public float delayStartEngine;
    public float delayStopEngine;

    private VehicleController? subscribedTo;

    protected override void OnEnable()
    {
        if (GetVehicleController() is not { } vc) return;
        vc.Sound.EngineRunningComponent.Enabled = false;
        vc.Powertrain.Engine.OnStart += OnStartEngine;
        vc.Powertrain.Engine.OnStop += OnStopEngine;
        subscribedTo = vc;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is not { } vc) return;
        vc.Powertrain.Engine.OnStart -= OnStartEngine;
        vc.Powertrain.Engine.OnStop -= OnStopEngine;
        subscribedTo = null;
    }

    protected override void Start()
    {
        simpleEngineSound = GetComponent<SimpleEngineSound>();
        if (simpleEngineSound is not null) simpleEngineSound.autoStart = false;
        GetVehicleController();
    }

    protected override void Update()
    {
        if (vehicleController is not { } vc || simpleEngineSound is not { } sound) return;
        var running = vc.Sound.EngineRunningComponent;
        if (running.Enabled) running.Enabled = false;
        sound.rpmPercent = vc.Powertrain.Engine.RpmPercent;
        sound.engineLoad = vc.Powertrain.Engine.Load;
    }

    /// <summary>The vehicle controller, found among the parents when not known yet.</summary>
    public VehicleController? GetVehicleController() => vehicleController ??= GetComponentInParent<VehicleController>();

    /// <summary>Asks the engine to start when stopped and to stop when running.</summary>
    public void ToggleDebugStartStopEngine() => GetVehicleController()?.Powertrain.Engine.StartStop();

    private void OnStartEngine()
    {
        StopAllRoutines();
        StartRoutine(After(delayStartEngine, () => simpleEngineSound?.StartEngineSound()));
    }

    private void OnStopEngine()
    {
        StopAllRoutines();
        StartRoutine(After(delayStopEngine, () => simpleEngineSound?.StopEngineSound()));
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
