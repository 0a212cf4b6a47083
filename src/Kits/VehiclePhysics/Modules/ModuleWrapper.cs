using Engine.Objects;

namespace Kits.VehiclePhysics.Modules;

/// <summary>The component that carries one <see cref="VehicleModule"/> on a vehicle's object.</summary>
public abstract class ModuleWrapper : Component
{
    public abstract VehicleModule GetModule();

    public abstract void SetModule(VehicleModule module);
}
