namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// An optional vehicle feature that plugs into the controller (fuel, cruise control, trailer coupling, or a game's
/// own such as a lift axle). A module is held by a <see cref="ModuleWrapper"/> component on the vehicle's object;
/// the controller finds the wrappers when it initializes and steps their modules after its own parts.
/// </summary>
public abstract class VehicleModule : VehicleComponent
{
}
