using Kits.VehiclePhysics.Modules;

namespace Kits.Tests.VehiclePhysics;

/// <summary>Carries a <see cref="CountingModule"/>, as a game's wrapper would.</summary>
public sealed class CountingModuleWrapper : ModuleWrapper<CountingModule>
{
}
