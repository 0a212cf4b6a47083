/*
 * Binds a speedometer, a gear label and two hint boxes to one vehicle. Initialize looks up the
 * zone source and fuel module, registers for settings changes and applies the current settings;
 * from then on Update copies the vehicle's readings out every frame. The zone hint comes from a
 * component on the vehicle, the parking hint from a service looked up anew each frame.
 * Uninitialize and OnDestroy both end the settings registration.
 */
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;
using GameInput;
using Kits.Gauges;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Hud;

/// <summary>
/// The speedometer layout of the driving HUD, bound by itself: a ready-made speedometer (engine speed at 3000 rpm
/// full scale, gear, speed, fuel), the manual-gear label, and the zone and parking hints, each in its own place.
/// It passes the settings on to the mobile input on its own object.
/// </summary>
public sealed class VehicleGameplayHUD : InitializeVehicle, ISettingsListener
{
    public Speedometer? speedometerController;
    public Text? manualTransmissionGearText;
    public RectTransform? manualTransmissionGroup;
    public GameObject? triggerMessage;
    public Text? triggerMessageText;
    public GameObject? parkingMessage;
    public Text? parkingMessageText;

    public IVehicleZoneSource? vehicleTriggerDetector;
    public FuelModule? vehicleFuelModule;
    public MobileVehicleInputsController? mobileVehicleInputsController;

    protected override void Update()
    {
        var vehicle = Vehicle;
        if (!IsInitialized || !vehicle.IsAlive()) return;
        if (speedometerController.IsAlive())
        {
            speedometerController.NeedleValue = vehicle.Powertrain.Engine.Rpm / HudFormat.SpeedometerFullScaleRpm;
            speedometerController.GearText.Content = HudFormat.GearName(vehicle);
            speedometerController.SpeedText.Content = HudFormat.Speed(vehicle, speedometerController.SpeedText.Content);
            // The slider flag was set at binding from the presence of a fuel module; both are
            // checked because the flag belongs to the speedometer and the module may be null.
            if (speedometerController.ShowFuelSlider && vehicleFuelModule is not null) speedometerController.FuelValue = vehicleFuelModule.FuelFraction;
        }
        if (manualTransmissionGearText.IsAlive()) manualTransmissionGearText.Content = HudFormat.GearName(vehicle);
        UpdateTriggerHint();
        UpdateParkingHint();
    }

    /// <summary>
    /// Covers destruction without a prior Uninitialize; it can also run with nothing registered,
    /// after a binding that failed.
    /// </summary>
    protected override void OnDestroy() => SettingsListeners.UnregisterListener(this);

    public override bool Initialize(VehicleController? vehicle)
    {
        // A refused or null vehicle destroys the whole HUD object, not just this component, so a
        // caller that gets false must drop its reference.
        if (!base.Initialize(vehicle) || vehicle is null)
        {
            Destroy(GameObject);
            return false;
        }
        mobileVehicleInputsController = GetComponent<MobileVehicleInputsController>();
        if (triggerMessage.IsAlive()) triggerMessage.SetActive(false);
        // Inactive children are searched too, so a detector that is switched off at binding is
        // still found.
        vehicleTriggerDetector = vehicle.GetComponentInChildren<IVehicleZoneSource>(includeInactive: true);
        if (vehicleTriggerDetector is not null) UpdateTriggerHint();
        vehicleFuelModule = vehicle.Modules.GetModule<FuelModule>();
        if (speedometerController.IsAlive()) speedometerController.ShowFuelSlider = vehicleFuelModule is not null;
        SettingsListeners.RegisterListener(this);
        // Must follow the mobile input lookup above, since the settings are handed on to that
        // component.
        OnSettingsUpdated(SettingsManager.CurrentSettings);
        return true;
    }

    public override void Uninitialize()
    {
        SettingsListeners.UnregisterListener(this);
        base.Uninitialize();
    }

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null) return;
        if (mobileVehicleInputsController.IsAlive()) mobileVehicleInputsController.OnSettingsUpdated(settings);
        if (manualTransmissionGroup.IsAlive()) manualTransmissionGroup.GameObject.SetActive(settings.manualTransmission);
    }

    private void UpdateTriggerHint()
    {
        if (!triggerMessage.IsAlive()) return;
        // The empty string doubles as "no hint": its zero length hides the box below.
        string text = vehicleTriggerDetector is { ZoneWaitsForEngineOff: true } ? Localization.GetText(VehicleHUD_InfoMessage.EngineOffHint) : "";
        if (triggerMessageText.IsAlive()) triggerMessageText.Content = text;
        triggerMessage.SetActive(text.Length > 0);
    }

    private void UpdateParkingHint()
    {
        // A destroyed engine object is still a non-null interface reference, hence the explicit
        // Destroyed test.
        if (!ServiceLocator.TryGet<IParkingHintSource>(out var parking) || parking is EngineObject { Destroyed: true }) return;
        // Far, Parking and OnParkingZone yield a key; None and Parked yield null, which hides the
        // box and leaves its text alone.
        string? hint = VehicleHUD_InfoMessage.ParkingHint(parking.ParkingState);
        if (hint is not null && parkingMessageText.IsAlive()) parkingMessageText.Content = Localization.GetText(hint);
        if (parkingMessage.IsAlive()) parkingMessage.SetActive(hint is not null);
    }
}
