using System.Numerics;
using Engine.Objects;

namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// Makes a vehicle a trailer: it has no engine of its own and no driver. Coupled, it brakes with its truck and
/// shows the truck's lights; uncoupled, its controller is off and its wheels stand on their parking brakes, as a
/// trailer's spring brakes hold it when the air lines come off.
/// </summary>
public sealed class TrailerModule : VehicleModule
{
    /// <summary>The coupling point (king pin); the trailer's own origin when not set.</summary>
    public Transform? AttachmentPoint { get; set; }

    public bool Attached => Hitch is not null;

    /// <summary>The towing vehicle's hitch while coupled.</summary>
    public TrailerHitchModule? Hitch { get; private set; }

    /// <summary>Raised after the trailer was coupled, with the hitch.</summary>
    public event Action<TrailerHitchModule>? OnAttach;

    public event Action? OnDetach;

    public Vector3 CouplingPosition => (AttachmentPoint ?? Vehicle.Transform).Position;

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        var engine = vehicleController.Powertrain.Engine;
        engine.StartOnThrottle = false;
        engine.Ignition = false;
        vehicleController.Input.AutoSetInput = false;
        if (!Attached) vehicleController.Enabled = false;
    }

    public override void Update()
    {
        if (Hitch?.VehicleController is not { } truck) return;
        var trailer = Vehicle;
        trailer.Input.Brakes = truck.Brakes.BrakeValue;
        trailer.Input.Handbrake = truck.Brakes.HandbrakeValue;
        trailer.Lights.CopyFrom(truck.Lights);
    }

    internal void Coupled(TrailerHitchModule hitch)
    {
        Hitch = hitch;
        Vehicle.Enabled = true;
        OnAttach?.Invoke(hitch);
    }

    internal void Uncoupled()
    {
        Hitch = null;
        var trailer = Vehicle;
        trailer.Input.Brakes = 0f;
        trailer.Input.Handbrake = 0f;
        trailer.Enabled = false;
        OnDetach?.Invoke();
    }
}
