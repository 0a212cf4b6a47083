using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Menus;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Vehicles;

/// <summary>
/// Binds the local player to the one truck they drive: enables its vehicle controller, its cameras and its input
/// from the registered providers, follows the player's gearbox and steering settings, and binds the further components of
/// <see cref="InitializeObjects"/> with it, always the whole list. It lives in the resource template
/// <see cref="TemplateName"/>, made on first use by <see cref="GetOrCreatePlayerController"/>.
/// </summary>
public sealed class VehiclePlayerController : InitializeVehicle, ISettingsListener
{
    public const string TemplateName = "VehiclePlayerController";

    /// <summary>Bound and unbound together with the truck, in list order.</summary>
    public List<InitializeVehicle> InitializeObjects = new();

    public static VehiclePlayerController? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    protected override void Update()
    {
        if (IsInitialized && !Vehicle.IsAlive()) Uninitialize();
    }

    protected override void OnDestroy()
    {
        SettingsListeners.UnregisterListener(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>The live controller, made from its template when there is none.</summary>
    public static VehiclePlayerController GetOrCreatePlayerController()
    {
        if (Instance.IsAlive()) return Instance;
        var template = Resources.LoadTemplate(TemplateName) ?? throw new InvalidOperationException($"The template '{TemplateName}' is not registered");
        var go = EngineObject.Instantiate(template);
        // It outlives scene loads: the truck it drives lives outside the scenes too.
        DontDestroyOnLoad(go);
        var controller = go.GetComponent<VehiclePlayerController>()
            ?? throw new InvalidOperationException($"The template '{TemplateName}' has no {nameof(VehiclePlayerController)}");
        Instance = controller;
        return controller;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        Debug.Log("#VehiclePlayerController# Initializing Vehicle Player Controller");
        if (!base.Initialize(vehicle) || vehicle is null)
        {
            Debug.LogError("#VehiclePlayerController# Error initializing Vehicle Player Controller, destroying object");
            if (Instance == this) Instance = null;
            Destroy(GameObject);
            return false;
        }
        vehicle.Enabled = true;
        vehicle.GetComponentInChildren<CameraChanger>(includeInactive: true)?.EnableCurrentDisableOthers();
        vehicle.Input.AutoSetInput = true;
        if (ServiceLocator.TryGet(out GameplayTopBar topBar) && topBar.IsAlive()) topBar.SetOptionsEnabled(true, GameplayManager.IsOnline, true);
        SettingsListeners.RegisterListener(this);
        OnSettingsUpdated(SettingsManager.CurrentSettings);
        foreach (var component in InitializeObjects) component.Initialize(vehicle);
        return true;
    }

    public override void Uninitialize()
    {
        Unbind(disableVehicle: true, disableCameras: false);
    }

    /// <summary>Unbinds the player but leaves the truck running; with <paramref name="disableCameras"/> its cameras go off.</summary>
    public void UninitializeWithoutDisableVehicle(bool disableCameras)
    {
        Unbind(disableVehicle: false, disableCameras);
    }

    /// <summary>Applies the player's gearbox choice and steering settings to the bound truck.</summary>
    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null || !Vehicle.IsAlive()) return;
        Vehicle.Powertrain.Transmission.TransmissionType = settings.manualTransmission ? TransmissionType.Manual : TransmissionType.Automatic;
        Vehicle.GetComponent<TruckSettings>()?.OnSettingsChanged(settings);
    }

    private void Unbind(bool disableVehicle, bool disableCameras)
    {
        if (Vehicle.IsAlive())
        {
            if (disableVehicle) Vehicle.Enabled = false;
            Vehicle.Input.AutoSetInput = false;
            if (disableCameras) Vehicle.GetComponentInChildren<CameraChanger>(includeInactive: true)?.DisableAllCameras();
        }
        SettingsListeners.UnregisterListener(this);
        base.Uninitialize();
        foreach (var component in InitializeObjects) component.Uninitialize();
    }
}
