using Engine.Objects;
using Game.Core;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// The truck garage: the player's trucks (rented ones first, then owned) one at a time as a display copy at the
/// spawn point, over the backdrop scenario of <see cref="scenarioKey"/>. The player browses them and selects the
/// one to drive (not during a job); a selection is saved and announced through <see cref="OnVehicleChanged"/>.
/// The list is a snapshot taken at every entry, so what the store sold or rented shows at the next one. Leaving
/// raises <see cref="OnExitGarage"/> once and drops its listeners: every entry adds its own.
/// </summary>
public sealed class VehicleGarage : Component
{
    public int currentIndex;
    public Transform? spawnPoint;

    /// <summary>The display copy shown, or null.</summary>
    public GameObject? currentVehicle;

    public bool enterOnStart;

    /// <summary>The display copy goes on leaving; the main menu keeps it as its backdrop truck.</summary>
    public bool autoDestroyVehicleOnExit = true;

    public VehicleGarageUI? GarageUI;

    /// <summary>The trucks shown: rented first, then owned, as of the last entry.</summary>
    public List<VehicleItemInventory> vehicleInventory = new();

    /// <summary>The backdrop scenario switched on while the garage is entered.</summary>
    public string? scenarioKey;

    /// <summary>The manager of the backdrop scenarios it stands in; none leaves the backdrop as it is.</summary>
    public MenuScenarioManager? scenarios;

    public event Action? OnEnterGarage;
    public event Action? OnExitGarage;

    /// <summary>Raised after the player selected another truck.</summary>
    public static event Action? OnVehicleChanged;

    public VehicleItemInventory? CurrentVehicleData =>
        currentIndex >= 0 && currentIndex < vehicleInventory.Count ? vehicleInventory[currentIndex] : null;

    public VehicleDataSO? CurrentVehicleSO => VehicleDataListSO.GetDataList()?.GetVehicle(CurrentVehicleData?.scriptableObjectKey);

    protected override void Awake() => vehicleInventory = VehicleInventoryManager.GetAllVehicles();

    protected override void Start()
    {
        if (enterOnStart) EnterGarage();
    }

    public void EnterGarage()
    {
        GarageUI = UIManager.GetScreen<VehicleGarageUI>();
        vehicleInventory = VehicleInventoryManager.GetAllVehicles();
        GarageScenario.Show(scenarios, scenarioKey);
        SpawnSelectedVehicle();
        GarageUI?.Initialize(this);
        GarageUI?.infoSpecs?.UpdateInfos(CurrentVehicleSO);
        OnEnterGarage?.Invoke();
    }

    /// <summary>
    /// Shows the selected truck (the first owned one when the selection names none). The list is read again when
    /// it lacks that truck, so the main menu's backdrop follows a truck bought or rented since the last entry.
    /// </summary>
    public void SpawnSelectedVehicle()
    {
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle();
        if (selected is not null && !vehicleInventory.Contains(selected)) vehicleInventory = VehicleInventoryManager.GetAllVehicles();
        GetSelectedVehicle();
        DestroyVehicle();
        SpawnVehicle();
    }

    public void NextVehicle() => Browse(+1);

    public void PrevVehicle() => Browse(-1);

    public void ChangeVehicle()
    {
        DestroyVehicle();
        SpawnVehicle();
    }

    public void DestroyVehicle()
    {
        if (currentVehicle.IsAlive()) Destroy(currentVehicle);
        currentVehicle = null;
    }

    /// <summary>Points <see cref="currentIndex"/> at the selected truck in the list.</summary>
    public void GetSelectedVehicle() =>
        currentIndex = VehicleInventoryManager.GetPlayerSelectedVehicle() is { } selected ? vehicleInventory.IndexOf(selected) : -1;

    /// <summary>The shown truck is the one the player drives.</summary>
    public bool IsSelected() =>
        CurrentVehicleData is { } shown && shown.saveKey == VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey;

    /// <summary>Selects the shown truck, saves and announces it; during a job it only warns.</summary>
    public void Select()
    {
        if (CurrentVehicleData is not { } shown) return;
        if (GarageJobs.IsJobActive())
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.TruckDuringJob), null, false);
            return;
        }
        VehicleInventoryManager.SetPlayerSelectedVehicle(shown.saveKey);
        GameDataManager.SaveGame(true);
        GarageUI?.UpdateUI();
        OnVehicleChanged?.Invoke();
    }

    /// <summary>
    /// Opens the workshop on the selected truck with the garage screen hidden; leaving the workshop comes back
    /// here. From the main menu through its controller, during a drive through the in-play one; nothing without it.
    /// </summary>
    public void Customize()
    {
        if (GameStateManager.Instance.CurrentState == GameState.MainMenu)
        {
            if (GameMenuController.Instance is not { } menu || !menu.IsAlive()) return;
            GarageUI?.Hide();
            menu.OpenTruckOficina();
            return;
        }
        if (GameplayMenuController.Instance is not { } gameplay || !gameplay.IsAlive()) return;
        GarageUI?.Hide();
        gameplay.OpenTruckOficina(null, () => GameplayMenuController.Instance?.StartTruckGarage(null));
    }

    public void Exit()
    {
        if (autoDestroyVehicleOnExit) DestroyVehicle();
        GarageScenario.Hide(scenarios, scenarioKey);
        OnExitGarage?.Invoke();
        OnExitGarage = null;
        GarageUI?.Hide();
        GarageUI = null;
    }

    private void Browse(int step)
    {
        int n = vehicleInventory.Count;
        if (n == 0) return;
        currentIndex = ((currentIndex + step) % n + n) % n;
        ChangeVehicle();
        GarageUI?.UpdateUI();
    }

    /// <summary>The shown item's display copy at the spawn point, in this garage's scene, with its details panel filled.</summary>
    private void SpawnVehicle()
    {
        if (CurrentVehicleData is not { } item) return;
        var at = spawnPoint ?? Transform;
        currentVehicle = VehicleSpawner.SpawnVehicleFromData(item, at.Position, at.Rotation, GameObject.Scene);
        if (currentVehicle is null) return;
        VehicleSpawner.SetupOfflineVehicle(currentVehicle);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentVehicle));
        if (GarageUI is { IsVisible: true } screen) screen.infoSpecs?.UpdateInfos(CurrentVehicleSO);
    }

    internal static void ResetForTests() => OnVehicleChanged = null;
}
