using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Cab;

/// <summary>
/// The cab's needle gauges (speed, engine speed, fuel) and the dashboard's glow, lit while the engine runs. Another
/// player's copy of the truck is left as it was built: no needles move and the glow is never written.
/// </summary>
public sealed partial class VehicleDashboard : Component
{
    public GaugePointer speed = new();
    public GaugePointer rpm = new();
    public GaugePointer gas = new();
    public VehicleController? vehicleController;
    public FuelModule? fuelModule;

    /// <summary>Dashboard materials whose "_EmissionValue" is 1 while the engine runs, else 0.</summary>
    public Material[] emissiveMaterials = [];

    public bool lightEnabled;
    public bool initialized;

    protected override void Start()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        fuelModule = GetComponentInParent<FuelModuleWrapper>()?.Module;
        if (!GameplayManager.IsOnline) SetGlow(false);
    }

    protected override void Update()
    {
        var vc = vehicleController;
        if (!vc.IsAlive() || vc.IsMultiplayerRemote) return;
        if (!initialized)
        {
            SetGlow(false);
            initialized = true;
        }
        bool running = vc.Powertrain.Engine.IsRunning;
        if (running != lightEnabled) SetGlow(running);
        speed.UpdatePointer(vc.Speed * 3.6f + speed.offsetValue);
        rpm.UpdatePointer(vc.Powertrain.Engine.Rpm);
        if (fuelModule is not null) gas.UpdatePointer(fuelModule.Amount);
    }

    private void SetGlow(bool on)
    {
        lightEnabled = on;
        foreach (var material in emissiveMaterials) material?.SetFloat(Material.EmissionValueProperty, on ? 1f : 0f);
    }
}
