using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Game.Menus;
using Game.Vehicles.Lights;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles;

/// <summary>
/// Adapts the vehicle controller of a truck template to this game: finds the truck's modules once, sets the
/// engine, gearbox, clutch and brake options at start, sets up the owner's and the other players' copies when
/// the networked truck starts, applies the player's steering settings, engages the handbrake once when the
/// owner's truck first runs, lowers engine power with a light trailer and drops a manual gearbox into first when
/// the truck stands; it keeps the truck's sounds fully spatial and at the player's volume. It also carries the
/// two runtime toggles that travel to the other players: the differential lock and the engine brake.
/// </summary>
public sealed class TruckSettings : Component
{
    /// <summary>Layer of the trailers' coupling points, which the hitch looks for.</summary>
    public const int TrailerHitchLayer = 11;

    private const float ClutchSlipLimitFactor = 1.55f;
    private const float ClutchSlipFactor = 1.3f;
    private const float SteeringDegreesPerSetting = 45f;
    private const float VisualSteeringWheelAngle = 270f;
    private const float RemoteHandbrakeSpeed = 0.2f;
    private const float LightTrailerMass = 10_000f;
    private const float TrailerMassRange = 8_000f;
    private const float GearResetSeconds = 3f;
    private const float GearResetKmh = 3f;
    private const float GearResetRpm = 1000f;

    public bool handBrakeOnEnable = true;
    public Transform? hitchDynamic;
    public GameObject? playerNameText;
    public bool handBrakeWasActivated;
    public float resetGearTimer;

    private bool differentialLocked;
    private bool powerModifierAdded;

    public VehicleController? vehicleController { get; private set; }
    public TrailerHitchModuleWrapper? trailerHitchModule { get; private set; }
    public FuelModuleWrapper? fuelModule { get; private set; }
    public PneumaticAxleModuleWrapper? pneumaticAxleModule { get; private set; }
    public EngineBrakeModuleWrapper? engineBrakeModule { get; private set; }
    public VehicleLights? vehicleLights { get; private set; }

    /// <summary>The differentials are locked; setting it locks or opens every differential of the powertrain.</summary>
    public bool DifferentialLockedState
    {
        get => differentialLocked;
        set
        {
            differentialLocked = value;
            SetVehicleDifferentialLocked(value);
        }
    }

    /// <summary>The engine brake is switched on; always false, and ignored, without an engine-brake module.</summary>
    public bool EngineBrakeState
    {
        get => engineBrakeModule.IsAlive() && engineBrakeModule.Module.Active;
        set
        {
            if (engineBrakeModule.IsAlive()) engineBrakeModule.Module.Active = value;
        }
    }

    protected override void Awake()
    {
        vehicleController = GetComponent<VehicleController>();
        trailerHitchModule = GetComponent<TrailerHitchModuleWrapper>();
        fuelModule = GetComponent<FuelModuleWrapper>();
        pneumaticAxleModule = GetComponent<PneumaticAxleModuleWrapper>();
        engineBrakeModule = GetComponent<EngineBrakeModuleWrapper>();
        vehicleLights = GetComponentInChildren<VehicleLights>();
        playerNameText?.SetActive(false);
    }

    protected override void Start()
    {
        if (vehicleController is not { } vc) return;
        vc.Input.SwapInputInReverse = false;
        vc.Sound.SpatialBlend = 1f;
        var engine = vc.Powertrain.Engine;
        engine.Ignition = false;
        engine.StartOnThrottle = false;
        engine.StallRpm = 0f;
        var transmission = vc.Powertrain.Transmission;
        transmission.AllowUpshiftGearSkipping = true;
        transmission.RequireShiftInputForDnr = true;
        var clutch = vc.Powertrain.Clutch;
        if (clutch.SlipTorque > engine.PeakTorque * ClutchSlipLimitFactor) clutch.SlipTorque = engine.PeakTorque * ClutchSlipFactor;
        if (trailerHitchModule is { } hitch) hitch.Module.AttachmentLayer = TrailerHitchLayer;
    }

    protected override void Update()
    {
        if (vehicleController is not { } vc) return;
        var brakes = vc.Brakes;
        if (vc.Input.Throttle > 0.1f && brakes.BrakeOffThrottleStrength > 0f)
        {
            brakes.BrakeOffThrottleStrength = 0f;
            brakes.BrakeWhileIdle = false;
        }
        if (SettingsManager.CurrentSettings is { } settings) vc.Sound.MasterVolume = settings.sfxVolume * settings.masterVolume;
        if (vc.IsMultiplayerRemote) return;
        var transmission = vc.Powertrain.Transmission;
        if (transmission.TransmissionType != TransmissionType.Manual)
        {
            resetGearTimer = 0f;
            return;
        }
        resetGearTimer += Time.DeltaTime;
        if (vc.Speed * 3.6f < GearResetKmh && vc.Input.Vertical < 0.1f && vc.Powertrain.Engine.Rpm <= GearResetRpm
            && transmission.Gear >= 2 && resetGearTimer >= GearResetSeconds)
        {
            transmission.ShiftInto(1);
            resetGearTimer = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (vehicleController is { } vc) vc.Input.AfterInput -= Vc_OverrideInput;
    }

    /// <summary>Sets up this copy when the networked truck starts on a client: the owner's or another player's.</summary>
    public void StartClient(bool isOwner)
    {
        if (vehicleController is not { } vc) return;
        vc.Input.AfterInput -= Vc_OverrideInput;
        vc.Input.AfterInput += Vc_OverrideInput;
        vc.IsMultiplayerRemote = !isOwner;
        vehicleLights?.UpdateRemoteState(!isOwner);
        var brakes = vc.Brakes;
        if (isOwner)
        {
            brakes.BrakeWhileIdle = true;
            brakes.BrakeOffThrottleStrength = 1f;
            if (trailerHitchModule is not null && !powerModifierAdded)
            {
                vc.Powertrain.Engine.PowerModifiers.Add(PowerBasedOnTrailerMass);
                powerModifierAdded = true;
            }
        }
        else
        {
            brakes.BrakeOffThrottleStrength = 0f;
            brakes.BrakeWhileIdle = false;
            brakes.HandbrakeType = HandbrakeType.Standard;
        }
    }

    /// <summary>Applies the player's steering settings; nothing without settings.</summary>
    public void OnSettingsChanged(GameSettings? settings)
    {
        if (settings is null || vehicleController is not { } vc) return;
        var steering = vc.Steering;
        steering.MaxSteeringWheelAngle = VisualSteeringWheelAngle;
        steering.DegreesPerSecondLimit = settings.steeringSensi * SteeringDegreesPerSetting;
        steering.ReturnToCenterDegreesPerSecond = settings.mobileSteeringWheelSpeedReturn * SteeringDegreesPerSetting;
        steering.UseRawInput = settings.mobileSteering != MobileSteeringType.Buttons;
        if (settings.mobileSteering == MobileSteeringType.SteeringWheel) steering.MaxSteeringWheelAngle = settings.mobileSteeringWheelAngle;
    }

    /// <summary>
    /// The engine power factor: 0.75 with a trailer up to 10 t, rising to 1 at 18 t; 1 with no trailer. A light
    /// trailer thus cannot be pulled at full power.
    /// </summary>
    public float PowerBasedOnTrailerMass()
    {
        if (trailerHitchModule?.Module.AttachedVehicle?.Rigidbody is not { } trailer) return 1f;
        float x = Mathf.Clamp01((trailer.Mass - LightTrailerMass) / TrailerMassRange);
        return 0.75f + 0.25f * x;
    }

    /// <summary>Locked: both outputs held together with up to 4000 N·m; open: a fully open differential.</summary>
    public void SetVehicleDifferentialLocked(bool locked)
    {
        if (vehicleController is not { } vc) return;
        foreach (var d in vc.Powertrain.Differentials)
        {
            d.PowerStiffness = locked ? 1f : 0f;
            d.CoastStiffness = locked ? 1f : 0f;
            d.SlipTorque = locked ? 4000f : 0f;
        }
    }

    /// <summary>Runs after each input read: remote copies never drag a handbrake while moving; the owner's starts with it on.</summary>
    private void Vc_OverrideInput()
    {
        if (vehicleController is not { } vc) return;
        var input = vc.Input;
        if (vc.IsMultiplayerRemote)
        {
            if (input.Handbrake > 0f && vc.Speed > RemoteHandbrakeSpeed) input.Handbrake = 0f;
            return;
        }
        if (input.Handbrake == 0f && handBrakeOnEnable && !handBrakeWasActivated)
        {
            input.Handbrake = 1f;
            handBrakeWasActivated = true;
        }
    }
}
