using System.Numerics;
using Game.Core;
using Game.Multiplayer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Net.Objects;

namespace Game.Vehicles;

/// <summary>
/// Freezes a truck or trailer while its owner is paused and restores it exactly when play resumes: velocities,
/// engine speed and running state, lights and gear. The owner's copy follows the local pause; the other players'
/// copies only stop driving while the owner is paused. An uncoupled trailer stays disabled after a resume.
/// </summary>
public sealed class VehiclePauseState : NetworkBehaviour
{
    private const int NoGear = Transmission.NoGearRequest;

    public Vector3 vehicleLastVelocity;
    public Vector3 vehicleLastVelocityAngular;
    public bool engineWasRunning;
    public float outputAngularVelocity;
    public int lastGear = NoGear;
    public int lastLightState;

    private VehicleController? vehicleController;
    private PlayerClientGameplay? subscribed;

    public bool IsPaused { get; private set; }

    public override void OnStartClient()
    {
        vehicleController = GetComponent<VehicleController>();
        if (IsOwner) LocalGameplay_OnPauseChanged(GameStateManager.Instance.CurrentState == GameState.Paused);
        if (Owner?.FirstObject?.GetComponent<PlayerClientGameplay>() is not { } gameplay) return;
        subscribed = gameplay;
        if (IsOwner) gameplay.OnLocalPauseChanged += LocalGameplay_OnPauseChanged;
        else gameplay.OnOwnerPauseChanged += OwnerGameplay_OnPauseChanged;
    }

    public override void OnStopClient()
    {
        if (subscribed is null) return;
        subscribed.OnLocalPauseChanged -= LocalGameplay_OnPauseChanged;
        subscribed.OnOwnerPauseChanged -= OwnerGameplay_OnPauseChanged;
        subscribed = null;
    }

    /// <summary>On the owner: freezes the vehicle on pausing and restores it on resuming.</summary>
    public void LocalGameplay_OnPauseChanged(bool paused)
    {
        if (vehicleController is not { Rigidbody: { } body } vc) return;
        if (paused)
        {
            if (!IsPaused) Freeze(vc, body);
            IsPaused = true;
            return;
        }
        body.IsKinematic = false;
        if (IsPaused) Restore(vc, body);
        IsPaused = false;
    }

    /// <summary>On the other copies: the vehicle drives exactly while its owner is not paused.</summary>
    public void OwnerGameplay_OnPauseChanged(bool ownerPaused)
    {
        if (vehicleController is { } vc) vc.Enabled = !ownerPaused;
    }

    private void Freeze(VehicleController vc, Engine.Physics.Rigidbody body)
    {
        var engine = vc.Powertrain.Engine;
        lastLightState = vc.Lights.GetIntState();
        vehicleLastVelocity = body.Velocity;
        vehicleLastVelocityAngular = body.AngularVelocity;
        outputAngularVelocity = engine.OutputAngularVelocity;
        engineWasRunning = engine.IsRunning;
        lastGear = vc.Powertrain.Transmission.Gear;
        if (engineWasRunning) engine.Sleep();
        foreach (var wheel in vc.WheelControllers) wheel.Sleep();
        vc.Enabled = false;
        body.IsKinematic = true;
    }

    private void Restore(VehicleController vc, Engine.Physics.Rigidbody body)
    {
        body.Velocity = vehicleLastVelocity;
        body.AngularVelocity = vehicleLastVelocityAngular;
        var engine = vc.Powertrain.Engine;
        if (engineWasRunning)
        {
            engine.Wake();
            engine.StarterActive = false;
            engine.Ignition = true;
            engine.OutputAngularVelocity = outputAngularVelocity;
        }
        vc.Lights.SetStateFromInt(lastLightState);
        foreach (var wheel in vc.WheelControllers) wheel.WakeUp();
        bool uncoupledTrailer = GetComponent<TrailerModuleWrapper>() is { } trailer && !trailer.Module.Attached;
        if (!uncoupledTrailer) vc.Enabled = true;
        if (lastGear != NoGear && vc.Powertrain.Transmission.IsActive) vc.Powertrain.Transmission.ShiftInto(lastGear);
    }
}
