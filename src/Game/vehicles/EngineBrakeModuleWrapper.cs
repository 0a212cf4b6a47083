using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles;

/// <summary>Carries a truck's <see cref="EngineBrakeModule"/>.</summary>
public sealed class EngineBrakeModuleWrapper : ModuleWrapper<EngineBrakeModule>
{
}
