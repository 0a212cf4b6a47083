/*
 * Shows the bound vehicle's engine speed, fuel, road speed and gear on whichever widgets are
 * assigned; the fuel module is looked up once per binding, the rest is read at each tick.
 */
using Engine.Objects;
using Engine.UI;
using Kits.Gauges;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Hud;

/// <summary>The gauge cluster: engine-speed dial, fuel meter (hidden on a truck without a tank), speed and gear labels.</summary>
public sealed class VehicleHUD_Gauge : VehicleHUDElement
{
    public GaugeDial? rpm;
    public GaugeBar? gas;
    public Text? speedText;
    public Text? gearText;

    public FuelModule? fuelModule;

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        fuelModule = hud.Vehicle?.Modules.GetModule<FuelModule>();
    }

    public override void Tick()
    {
        var vehicle = HUD?.Vehicle;
        if (!vehicle.IsAlive()) return;
        if (rpm.IsAlive()) rpm.Value = vehicle.Powertrain.Engine.RpmPercent;
        if (gas.IsAlive())
        {
            // The pattern test binds tighter than the inequality, so this compares the meter's
            // visibility with whether a tank exists.
            if (gas.GameObject.ActiveSelf != fuelModule is not null) gas.GameObject.SetActive(fuelModule is not null);
            if (fuelModule is not null) gas.Value = fuelModule.FuelFraction;
        }
        // Passing in the current text lets an unchanged speed reuse that string.
        if (speedText.IsAlive()) speedText.Content = HudFormat.Speed(vehicle, speedText.Content);
        if (gearText.IsAlive()) gearText.Content = HudFormat.GearName(vehicle);
    }
}
