using Engine.Logging;
using Engine.Objects;
using Game.Menus;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Hud;

/// <summary>
/// The element HUD of the driven truck: holds the bound vehicle and ticks its <see cref="elements"/> every frame in
/// list order, initializing them at each binding and forwarding every settings change. Bound by <see cref="VehicleUI"/>.
/// </summary>
public sealed class VehicleHUD : Component, ISettingsListener
{
    public List<VehicleHUDElement> elements = new();

    public VehicleController? Vehicle { get; private set; }

    protected override void OnEnable() => SettingsListeners.RegisterListener(this);

    protected override void Update()
    {
        foreach (var element in elements)
        {
            if (!element.IsAlive()) continue;
            try
            {
                element.Tick();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"HUD element {element.GetType().Name}");
            }
        }
    }

    protected override void OnDisable() => SettingsListeners.UnregisterListener(this);

    public void Initialize(VehicleController? vehicle)
    {
        Vehicle = vehicle;
        // The elements look up the vehicle's modules, which exist once it is set up (a truck bound on its first frame is not yet).
        vehicle?.Initialize();
        foreach (var element in elements)
            if (element.IsAlive()) element.Initialize(this);
        OnSettingsUpdated(SettingsManager.CurrentSettings);
    }

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null) return;
        foreach (var element in elements)
            if (element.IsAlive()) element.OnUpdateSettings(settings);
    }
}
