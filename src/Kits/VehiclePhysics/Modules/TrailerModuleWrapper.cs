namespace Kits.VehiclePhysics.Modules;

/// <summary>Carries a vehicle's <see cref="TrailerModule"/>.</summary>
public sealed class TrailerModuleWrapper : ModuleWrapper<TrailerModule>
{
}
