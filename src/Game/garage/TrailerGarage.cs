using Engine.Objects;
using Game.Core;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// The trailer garage: the owned trailers (the live list; lent company trailers never show) one at a time as a
/// display copy at the spawn point. The player selects the trailer to pull, or none (not during a job); a
/// selection is saved and announced through <see cref="OnTrailerChanged"/>. When the selection names a lent
/// trailer, or none, the garage opens on the first owned trailer.
/// </summary>
public sealed class TrailerGarage : Component
{
    public int currentIndex;
    public Transform? spawnPoint;
    public GameObject? currentTrailer;
    public bool enterOnStart;
    public bool autoDestroyTrailerOnExit = true;
    public TrailerGarageUI? garageUI;

    /// <summary>The owned-trailer list of the progress itself.</summary>
    public List<ReboqueItemInventory> trailerInventory = new();

    /// <summary>The backdrop scenario switched on while the garage is entered.</summary>
    public string? scenarioKey;

    /// <summary>The manager of the backdrop scenarios it stands in; none leaves the backdrop as it is.</summary>
    public MenuScenarioManager? scenarios;

    public event Action? OnEnterGarage;
    public event Action? OnExitGarage;

    /// <summary>Raised after the player selected another trailer, or none.</summary>
    public static event Action? OnTrailerChanged;

    public int TrailerCount => trailerInventory.Count;

    public ReboqueItemInventory? CurrentTrailerData =>
        currentIndex >= 0 && currentIndex < trailerInventory.Count ? trailerInventory[currentIndex] : null;

    public ReboqueDataSO? CurrentTrailerSO => ReboqueDataListSO.GetDataList()?.GetReboque(CurrentTrailerData?.scriptableObjectKey);

    protected override void Start()
    {
        trailerInventory = ReboqueInventoryManager.GetAllReboques();
        if (enterOnStart) EnterGarage();
    }

    public void EnterGarage()
    {
        garageUI = UIManager.GetScreen<TrailerGarageUI>();
        trailerInventory = ReboqueInventoryManager.GetAllReboques();
        GarageScenario.Show(scenarios, scenarioKey);
        SpawnSelectedTrailer();
        garageUI?.Initialize(this);
        OnEnterGarage?.Invoke();
    }

    public void SpawnSelectedTrailer()
    {
        GetSelectedTrailer();
        DestroyTrailer();
        SpawnTrailer();
    }

    public void NextTrailer() => Browse(+1);

    public void PrevTrailer() => Browse(-1);

    public void ChangeTrailer()
    {
        DestroyTrailer();
        SpawnTrailer();
    }

    public void DestroyTrailer()
    {
        if (currentTrailer.IsAlive()) Destroy(currentTrailer);
        currentTrailer = null;
    }

    /// <summary>The selected trailer's place in the owned list; 0 when none is selected or it is a lent one.</summary>
    public void GetSelectedTrailer() =>
        currentIndex = ReboqueInventoryManager.HasPlayerSelectedReboque() ? Math.Max(0, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex()) : 0;

    public bool IsSelected() =>
        trailerInventory.Count > 0 && ReboqueInventoryManager.HasPlayerSelectedReboque()
        && CurrentTrailerData?.saveKey == ReboqueInventoryManager.SelectedReboqueKey;

    /// <summary>Selects the shown trailer.</summary>
    public void Select() => SetSelection(CurrentTrailerData?.saveKey);

    /// <summary>Drives without a trailer.</summary>
    public void Unselect() => SetSelection("");

    /// <summary>As the truck garage's: the workshop on the selected trailer, coming back here when it is left.</summary>
    public void Customize()
    {
        if (GameStateManager.Instance.CurrentState == GameState.MainMenu)
        {
            if (GameMenuController.Instance is not { } menu || !menu.IsAlive()) return;
            garageUI?.Hide();
            menu.OpenTrailerOficina();
            return;
        }
        if (GameplayMenuController.Instance is not { } gameplay || !gameplay.IsAlive()) return;
        garageUI?.Hide();
        gameplay.OpenTrailerOficina(null, () => GameplayMenuController.Instance?.StartTrailerGarage(null));
    }

    public void Exit()
    {
        if (autoDestroyTrailerOnExit) DestroyTrailer();
        GarageScenario.Hide(scenarios, scenarioKey);
        OnExitGarage?.Invoke();
        garageUI?.Hide();
        garageUI = null;
        OnExitGarage = null;
    }

    private void SetSelection(string? key)
    {
        if (trailerInventory.Count == 0 || key is null) return;
        if (GarageJobs.IsJobActive())
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.TrailerDuringJob), null, false);
            return;
        }
        ReboqueInventoryManager.SetPlayerSelectedReboque(key);
        GameDataManager.SaveGame(true);
        garageUI?.UpdateUI();
        OnTrailerChanged?.Invoke();
    }

    private void Browse(int step)
    {
        int n = trailerInventory.Count;
        if (n == 0) return;
        currentIndex = ((currentIndex + step) % n + n) % n;
        ChangeTrailer();
        garageUI?.UpdateUI();
    }

    private void SpawnTrailer()
    {
        if (CurrentTrailerData is not { } item) return;
        var at = spawnPoint ?? Transform;
        currentTrailer = ReboqueSpawner.SpawnReboqueFromData(item, at.Position, at.Rotation, GameObject.Scene);
        if (currentTrailer is null) return;
        VehicleSpawner.SetupOfflineVehicle(currentTrailer);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentTrailer));
    }

    internal static void ResetForTests() => OnTrailerChanged = null;
}
