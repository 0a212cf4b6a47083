namespace Kits.VehiclePhysics.Modules;

/// <summary>Carries a vehicle's <see cref="CruiseControlModule"/>.</summary>
public sealed class CruiseControlModuleWrapper : ModuleWrapper<CruiseControlModule>
{
}
