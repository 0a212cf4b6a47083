namespace Kits.VehiclePhysics.Modules;

/// <summary>Carries a vehicle's <see cref="TrailerHitchModule"/>.</summary>
public sealed class TrailerHitchModuleWrapper : ModuleWrapper<TrailerHitchModule>
{
}
