using Engine.Objects;
using Game.Menus;

namespace Game.Vehicles.Hud;

/// <summary>
/// One piece of the driving HUD, initialized with the HUD each time a truck is bound, ticked every frame and told
/// of every settings change, all by its <see cref="VehicleHUD"/>. The HUD ticks with or without a bound truck: an
/// element checks <c>HUD.Vehicle</c> itself.
/// </summary>
public class VehicleHUDElement : Component
{
    public VehicleHUD? HUD;

    public virtual void Initialize(VehicleHUD hud) => HUD = hud;

    public virtual void Tick()
    {
    }

    public virtual void OnUpdateSettings(GameSettings? settings)
    {
    }
}
