using Game.Vehicles;
using Kits.VehiclePhysics;
using GameInput;

namespace Game.Vehicle.Truck;

/// <summary>
/// Turns the combined truck toggles into actions on the driven truck, once a frame: differential lock, lift axle,
/// engine brake, headlight flash (held; see <see cref="Game.Vehicles.Lights.VehicleLights.FlashLight"/>) and the
/// headlight cycle off, low beam, high beam.
/// </summary>
public sealed class TruckController : InitializeVehicle
{
    public TruckInstance? truckInstance;

    /// <summary>0 headlights off, 1 low beam, 2 high beam.</summary>
    public int headLightState;

    protected override void Update()
    {
        if (!IsInitialized || truckInstance?.truckSettings is not { } settings) return;
        if (InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchDifferential()))
            settings.DifferentialLockedState = !settings.DifferentialLockedState;
        if (InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchPneumatic()))
            settings.pneumaticAxleModule?.Module.TogglePneumatic();
        if (InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchEngineBrake()))
            settings.EngineBrakeState = !settings.EngineBrakeState;
        settings.vehicleLights?.FlashLight(InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.FlashLight()));
        if (InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.SwitchHeadlights()))
        {
            headLightState = headLightState + 1 >= 3 ? 0 : headLightState + 1;
            SetHealightState(headLightState);
        }
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        if (vehicle?.GetComponent<TruckInstance>() is not { } truck) return false;
        truckInstance = truck;
        if (!base.Initialize(vehicle)) return false;
        var lights = vehicle.Lights;
        headLightState = lights.HighBeamLights.On ? 2 : lights.LowBeamLights.On ? 1 : 0;
        return true;
    }

    /// <summary>2 high beam, 1 low beam, 0 both off; any other value changes nothing.</summary>
    public void SetHealightState(int state)
    {
        if (Vehicle is not { } vehicle) return;
        var lights = vehicle.Lights;
        switch (state)
        {
            case 2:
                lights.LowBeamLights.TurnOff();
                lights.HighBeamLights.TurnOn();
                break;
            case 1:
                lights.LowBeamLights.TurnOn();
                lights.HighBeamLights.TurnOff();
                break;
            case 0:
                lights.LowBeamLights.TurnOff();
                lights.HighBeamLights.TurnOff();
                break;
        }
    }
}
