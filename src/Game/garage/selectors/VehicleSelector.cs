using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// Browses the player's trucks (rented first, then owned) one at a time as a local display copy at its spawn
/// point and selects the truck to drive. The list is a snapshot taken when the selector starts, so trucks bought
/// or rented meanwhile show up at the next start. With <see cref="useSelectorUI"/> it drives the shared
/// <see cref="VehicleSelectorUI"/> in the garage context.
/// </summary>
public class VehicleSelector : Component, IVehicleSelector
{
    public const string MissingScenarioManagerError = "MenuScenarioManager.Instance is null";

    /// <summary>Index of the shown truck in <see cref="vehicles"/>.</summary>
    public int currentIndex;

    /// <summary>Where the preview stands.</summary>
    public Transform? spawnPoint;

    /// <summary>The preview, or null.</summary>
    public GameObject? currentVehicle;

    public bool OpenSelectorOnStart;

    /// <summary>The backdrop scenario switched on when the selector starts.</summary>
    public MenuScenarioSO? menuScenarioSO;

    /// <summary>The backdrop-scenario manager of this selector's scene; without one, the live manager.</summary>
    public MenuScenarioManager? scenarios;

    /// <summary>Switched on while the selector is open.</summary>
    public GameObject? VehicleSelectorSceneObject;

    /// <summary>Drive the shared selector screen.</summary>
    public bool useSelectorUI = true;

    /// <summary>The trucks browsed: rented first, then owned, as they were when the selector last started.</summary>
    public List<VehicleItemInventory> vehicles = new();

    /// <summary>Raised by <see cref="Exit"/>.</summary>
    public readonly UIEvent OnExit = new();

    public int Price { get; protected set; }

    public int PriceMarvaxs { get; protected set; }

    /// <summary>The shown truck, or null with an empty list.</summary>
    public VehicleItemInventory? vehicleData => currentIndex >= 0 && currentIndex < vehicles.Count ? vehicles[currentIndex] : null;

    /// <summary>The shown truck's catalogue entry, or null.</summary>
    public VehicleDataSO? vehicleSO => vehicleData is { } item ? VehicleDataListSO.GetDataList()?.GetVehicle(item.scriptableObjectKey) : null;

    public VehicleSelectorUI? vehicleSelectorUI => UIManager.GetScreen<VehicleSelectorUI>();

    /// <summary>The manager whose scenarios this selector switches, or null.</summary>
    protected MenuScenarioManager? Scenarios => scenarios.IsAlive() ? scenarios : MenuScenarioManager.Instance.IsAlive() ? MenuScenarioManager.Instance : null;

    /// <summary>The shown truck is the saved selection itself (no fall-back to the first owned truck).</summary>
    public bool isSelected => vehicleData is { } item && item.saveKey == VehicleInventoryManager.SelectedVehicleKey;

    protected override void Start()
    {
        vehicles = VehicleInventoryManager.GetAllVehicles();
        if (OpenSelectorOnStart) OpenVehicleSelector();
    }

    /// <summary>Starts the selector and, with the shared screen, shows and refreshes it.</summary>
    public virtual void OpenVehicleSelector()
    {
        StartSelector();
        if (!useSelectorUI || vehicleSelectorUI is not { } ui) return;
        ui.Show();
        ui.UpdateUI();
    }

    /// <summary>A new list, the selected truck shown, the scene object and the backdrop scenario on.</summary>
    public virtual void StartSelector()
    {
        vehicles = VehicleInventoryManager.GetAllVehicles();
        if (useSelectorUI) vehicleSelectorUI?.InitializeSelector(this, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle);
        SpawnSelectedVehicle();
        VehicleSelectorSceneObject?.SetActive(true);
        if (Scenarios is not { } manager)
        {
            Debug.LogError(MissingScenarioManagerError);
            return;
        }
        GarageScenario.Show(manager, menuScenarioSO?.key);
    }

    public void SpawnSelectedVehicle()
    {
        GetSelectedVehicle();
        ChangeVehicle();
    }

    public void Next() => Browse(+1);

    public void Prev() => Browse(-1);

    public void ChangeVehicle()
    {
        DestroyVehicle();
        SpawnVehicle();
    }

    /// <summary>
    /// Spawns the shown truck as a display copy at the spawn point, in this selector's own scene and physics world
    /// (in play, the pause scene's, away from the map), and fills the screen's details panel.
    /// </summary>
    public void SpawnVehicle()
    {
        var ui = useSelectorUI ? vehicleSelectorUI : null;
        ui?.UpdateUI();
        if (vehicleData is not { } item) return;
        var pose = spawnPoint ?? Transform;
        currentVehicle = VehicleSpawner.SpawnVehicleFromData(item, pose.Position, pose.Rotation, GameObject.Scene);
        if (currentVehicle is null) return;
        VehicleSpawner.SetupOfflineVehicle(currentVehicle);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentVehicle));
        ui?.infoSpecs?.UpdateInfos(vehicleSO);
        OnSpawnVehicle();
    }

    public void DestroyVehicle()
    {
        if (currentVehicle.IsAlive()) Destroy(currentVehicle);
        currentVehicle = null;
    }

    /// <summary>Points <see cref="currentIndex"/> at the selected truck (the first one when the list lacks it).</summary>
    public void GetSelectedVehicle()
    {
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle();
        currentIndex = Math.Max(0, selected is null ? 0 : vehicles.IndexOf(selected));
    }

    /// <summary>Selects the shown truck and saves; refused with a warning while a freight job runs.</summary>
    public virtual void Select()
    {
        if (GarageJobs.IsJobActive())
        {
            SelectorWarnings.Show(StoreTexts.TruckDuringJob);
            return;
        }
        if (vehicleData is not { } item) return;
        VehicleInventoryManager.SetPlayerSelectedVehicle(item.saveKey);
        GameDataManager.SaveGame(true);
        if (useSelectorUI) vehicleSelectorUI?.UpdateUI();
        OnSelectVehicle();
    }

    /// <summary>The shown truck is the one <see cref="VehicleInventoryManager.GetPlayerSelectedVehicle"/> gives.</summary>
    public bool IsSelected() => vehicleData is { } item && item.saveKey == VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey;

    public void Customize() => StartCustomization();

    /// <summary>Closes: the preview goes, the scene object goes off, <see cref="OnExit"/> is raised.</summary>
    public virtual void Exit()
    {
        DestroyVehicle();
        VehicleSelectorSceneObject?.SetActive(false);
        OnExit.Invoke();
    }

    /// <summary>The workshop hand-over; nothing in the base.</summary>
    protected virtual void StartCustomization() { }

    /// <summary>The legacy workshop opened from this selector and will call it back when the visit ends.</summary>
    protected readonly SelectorWorkshopHandOver workshop = new();

    /// <summary>The legacy workshop was opened from this selector and will call it back.</summary>
    public bool isCustomizationActivated => workshop.isCustomizationActivated;

    /// <summary>After a preview is spawned; nothing in the base.</summary>
    protected virtual void OnSpawnVehicle() { }

    /// <summary>After a selection is saved; nothing in the base.</summary>
    protected virtual void OnSelectVehicle() { }

    /// <summary>Trucks are only browsed here: buying and renting are the stores'.</summary>
    public void Unselect() { }

    public void Alugar() { }

    public void Buy() { }

    public void BuyWithMarvaxs() { }

    public bool CanUnselect() => false;

    public bool CanAlugar() => false;

    public bool HasAlugado() => false;

    private void Browse(int step)
    {
        currentIndex = SelectorIndex.Wrap(currentIndex + step, vehicles.Count);
        ChangeVehicle();
        if (useSelectorUI) vehicleSelectorUI?.UpdateUI();
    }
}
