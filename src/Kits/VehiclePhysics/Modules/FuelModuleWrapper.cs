namespace Kits.VehiclePhysics.Modules;

/// <summary>Carries a vehicle's <see cref="FuelModule"/>.</summary>
public sealed class FuelModuleWrapper : ModuleWrapper<FuelModule>
{
}
