using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles;

/// <summary>
/// Carries a vehicle's <see cref="PneumaticAxleModule"/>. On a trailer it links the module to the towing truck's
/// while coupled, so the trailer's lift axle follows the truck's.
/// </summary>
public sealed class PneumaticAxleModuleWrapper : ModuleWrapper<PneumaticAxleModule>
{
    private TrailerModuleWrapper? trailer;

    protected override void Start()
    {
        trailer = GetComponent<TrailerModuleWrapper>();
        if (trailer is null) return;
        trailer.Module.OnAttach += OnAttach;
        trailer.Module.OnDetach += Disconnect;
    }

    protected override void OnDestroy()
    {
        if (trailer is null) return;
        trailer.Module.OnAttach -= OnAttach;
        trailer.Module.OnDetach -= Disconnect;
    }

    private void OnAttach(TrailerHitchModule hitch)
    {
        Disconnect();
        if (hitch.VehicleController?.GetComponent<PneumaticAxleModuleWrapper>() is not { } truck) return;
        Module.connectedPneumaticSystem = truck.Module;
        Module.IsConnected = true;
    }

    private void Disconnect()
    {
        Module.connectedPneumaticSystem = null;
        Module.IsConnected = false;
    }
}
