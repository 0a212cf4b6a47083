using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Vehicles.Hud;

/// <summary>
/// The lamp bar: headlights (off, low, high), blinkers, hand brake, engine running, engine brake and differential
/// lock. A lamp's colour is written only when its state changes.
/// </summary>
public sealed class VehicleHUD_BottomOptions : VehicleHUDElement
{
    /// <summary>One lamp: its image and its two colours; a lamp without image is skipped.</summary>
    public sealed class Indicator
    {
        public Image? icon;
        public Color offColor = new(0f, 0f, 0f, 1f);
        public Color onColor = new(1f, 1f, 1f, 1f);
        public bool _active;
        public bool _first;

        public bool Active
        {
            get => _active;
            set
            {
                if (!icon.IsAlive()) return;
                if (value != _active || !_first) icon.Color = value ? onColor : offColor;
                _active = value;
                _first = true;
            }
        }
    }

    public Indicator HeadlightsOff = new();
    public Indicator HeadlightsLow = new();
    public Indicator HeadlightsHigh = new();
    public Indicator leftBlink = new();
    public Indicator rightBlink = new();

    /// <summary>Not driven: the lights are read blinker by blinker, so the hazard shows as both blinkers.</summary>
    public Indicator hazzard = new();

    public Indicator handBrake = new();
    public Indicator engineBrake = new();
    public Indicator engineRunning = new();
    public Indicator differentialLockedOn = new();
    public Indicator differentialLockedOff = new();

    public TruckInstance? truckInstance;

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        truckInstance = hud.Vehicle?.GetComponent<TruckInstance>();
    }

    public override void Tick()
    {
        var vehicle = HUD?.Vehicle;
        if (!vehicle.IsAlive()) return;
        var lights = vehicle.Lights;
        HeadlightsLow.Active = lights.LowBeamLights.On && !lights.HighBeamLights.On;
        HeadlightsHigh.Active = lights.HighBeamLights.On;
        HeadlightsOff.Active = !HeadlightsLow.Active && !HeadlightsHigh.Active;
        leftBlink.Active = lights.LeftBlinkers.On;
        rightBlink.Active = lights.RightBlinkers.On;
        handBrake.Active = vehicle.Brakes.HandbrakeValue > 0f;
        engineRunning.Active = vehicle.Powertrain.Engine.IsRunning;
        var settings = truckInstance.IsAlive() ? truckInstance.truckSettings : null;
        engineBrake.Active = settings.IsAlive() && settings.engineBrakeModule.IsAlive() && settings.engineBrakeModule.Module.Active;
        bool locked = settings.IsAlive() && settings.DifferentialLockedState;
        differentialLockedOn.Active = locked;
        differentialLockedOff.Active = !locked;
    }
}
