using System.Numerics;
using Engine.Logging;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Net.Objects;

namespace Game.Vehicles.Network;

/// <summary>
/// A vehicle's pause as this client knows it (<see cref="isOwnerPaused"/>, which the collision handlers read) and,
/// on its owner's client, the vehicle frozen around that pause and restored after it: velocities, engine and
/// gear, the controller's enabled state. On other clients a pause only changes the state and tells the listeners.
/// </summary>
public sealed class VehiclePauseHandlerNetwork : NetworkBehaviour
{
    public VehicleController? vehicleController;
    public VehicleNetworkObject? vehicleNetworkObject;

    public Vector3 vehicleLastVelocity;
    public Vector3 vehicleLastVelocityAngular;
    public bool engineWasRunning;
    public int lastGear = Transmission.NoGearRequest;
    public bool wasEnabled;

    /// <summary>Save and restore the engine's running state and gear around a pause.</summary>
    public bool keepEngineParameters = true;

    /// <summary>Save and restore the body's velocities around a pause.</summary>
    public bool keepVelocity = true;

    /// <summary>Disable the controller while paused.</summary>
    public bool disableVehicle = true;

    /// <summary>The pause that <see cref="UpdateState"/> applies: this vehicle's owner is paused.</summary>
    public bool isOwnerPaused;

    /// <summary>The pause state last applied.</summary>
    public bool isPaused { get; private set; }

    /// <summary>The client side has started.</summary>
    public bool started { get; private set; }

    /// <summary>After each <see cref="UpdateState"/>.</summary>
    public event Action? OnUpdateState;

    protected override void Awake()
    {
        vehicleController = GetComponent<VehicleController>();
        vehicleNetworkObject = GetComponent<VehicleNetworkObject>();
    }

    public override void OnStartClient()
    {
        UpdateState();
        started = true;
    }

    /// <summary>Applies <see cref="isOwnerPaused"/>, then tells the listeners.</summary>
    public void UpdateState()
    {
        SetVehiclePaused(isOwnerPaused);
        OnUpdateState?.Invoke();
    }

    /// <summary>Freezes or restores the vehicle on its owner's client; records the state on every client with a controller.</summary>
    public void SetVehiclePaused(bool paused)
    {
        if (vehicleController is not { } vc) return;
        if (IsOwner && vc.Rigidbody is { } body)
        {
            if (paused && !isPaused) Freeze(vc, body);
            else if (!paused && isPaused) Restore(vc, body);
        }
        isPaused = paused;
    }

    private void Freeze(VehicleController vc, Engine.Physics.Rigidbody body)
    {
        Debug.Log("#Pause Vehicle# Pausando Veiculo");
        if (keepVelocity)
        {
            vehicleLastVelocity = body.Velocity;
            vehicleLastVelocityAngular = body.AngularVelocity;
        }
        if (started && keepEngineParameters)
        {
            engineWasRunning = vc.Powertrain.Engine.IsRunning;
            lastGear = vc.Powertrain.Transmission.Gear;
        }
        body.IsKinematic = true;
        if (disableVehicle)
        {
            wasEnabled = vc.Enabled;
            vc.Enabled = false;
        }
    }

    private void Restore(VehicleController vc, Engine.Physics.Rigidbody body)
    {
        Debug.Log("#Pause Vehicle# despausando Veiculo");
        body.IsKinematic = false;
        if (keepVelocity)
        {
            body.Velocity = vehicleLastVelocity;
            body.AngularVelocity = vehicleLastVelocityAngular;
        }
        if (started && keepEngineParameters)
        {
            if (engineWasRunning && !vc.Powertrain.Engine.IsRunning) vc.Powertrain.Engine.StartEngine();
            if (lastGear != Transmission.NoGearRequest && vc.Powertrain.Transmission.IsActive) vc.Powertrain.Transmission.ShiftInto(lastGear);
        }
        if (disableVehicle) vc.Enabled = wasEnabled;
    }
}
