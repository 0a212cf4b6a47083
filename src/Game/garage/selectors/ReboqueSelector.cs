using Engine.Objects;
using Game.Core;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// Browses the player's owned trailers (never the company ones) one at a time as a local display copy at its spawn
/// point, selects one or none, and drives the shared <see cref="VehicleSelectorUI"/> in the garage context. It reads
/// the live owned list, so a trailer bought meanwhile is browsed at once.
/// </summary>
public class ReboqueSelector : Component, IVehicleSelector
{
    /// <summary>Index of the shown trailer in the owned list.</summary>
    public int currentIndex;

    public Transform? spawnPoint;

    /// <summary>The preview, or null.</summary>
    public GameObject? currentReboque;

    public bool OpenSelectorOnStart;

    /// <summary>Switched on while the selector is open.</summary>
    public GameObject? ReboqueSelectorSceneObject;

    /// <summary>The backdrop scenario switched on when the selector starts.</summary>
    public MenuScenarioSO? menuScenarioSO;

    /// <summary>The backdrop-scenario manager of this selector's scene; without one, the live manager.</summary>
    public MenuScenarioManager? scenarios;

    /// <summary>The shown trailer is the selected one.</summary>
    public bool isSelected;

    public int Price { get; protected set; }

    public int PriceMarvaxs { get; protected set; }

    private static List<ReboqueItemInventory> Owned => ReboqueInventoryManager.GetAllReboques();

    /// <summary>The shown owned trailer, or null when none is owned.</summary>
    public ReboqueItemInventory? reboqueData => currentIndex >= 0 && currentIndex < Owned.Count ? Owned[currentIndex] : null;

    /// <summary>The shown trailer's catalogue entry, or null.</summary>
    public ReboqueDataSO? reboqueSO => reboqueData is { } item ? ReboqueDataListSO.GetDataList()?.GetReboque(item.scriptableObjectKey) : null;

    public VehicleSelectorUI? ReboqueSelectorUI => UIManager.GetScreen<VehicleSelectorUI>();

    /// <summary>The manager whose scenarios this selector switches, or null.</summary>
    protected MenuScenarioManager? Scenarios => scenarios.IsAlive() ? scenarios : MenuScenarioManager.Instance.IsAlive() ? MenuScenarioManager.Instance : null;

    protected override void Start()
    {
        if (OpenSelectorOnStart) OpenReboqueSelector();
    }

    /// <summary>Starts the selector, then shows and refreshes the shared screen.</summary>
    public virtual void OpenReboqueSelector()
    {
        StartSelector();
        if (ReboqueSelectorUI is not { } ui) return;
        ui.Show();
        ui.UpdateUI();
    }

    /// <summary>The selected trailer shown, the scene object and the backdrop scenario on.</summary>
    public virtual void StartSelector()
    {
        workshop.Forget();
        ReboqueSelectorUI?.InitializeSelector(this, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Trailer);
        SpawnSelectedReboque();
        ReboqueSelectorSceneObject?.SetActive(true);
        GarageScenario.Show(Scenarios, menuScenarioSO?.key);
    }

    public void SpawnSelectedReboque()
    {
        GetSelectedReboque();
        ChangeReboque();
    }

    /// <summary>
    /// Points <see cref="currentIndex"/> at the selected trailer; 0 when none is selected, and also when the
    /// selection is a lent company trailer, which has no place in the owned list.
    /// </summary>
    public void GetSelectedReboque() => currentIndex = Math.Max(0, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex());

    public void Next() => Browse(+1);

    public void Prev() => Browse(-1);

    public void ChangeReboque()
    {
        DestroyReboque();
        SpawnReboque();
    }

    /// <summary>Spawns the shown trailer as a display copy in this selector's own scene; with no owned trailer it only warns.</summary>
    public void SpawnReboque()
    {
        isSelected = false;
        if (reboqueData is not { } item)
        {
            SelectorWarnings.Show(StoreTexts.NoTrailers);
        }
        else
        {
            isSelected = item.saveKey == ReboqueInventoryManager.SelectedReboqueKey;
            var pose = spawnPoint ?? Transform;
            currentReboque = ReboqueSpawner.SpawnReboqueFromData(item, pose.Position, pose.Rotation, GameObject.Scene);
            if (currentReboque is not null)
            {
                VehicleSpawner.SetupOfflineVehicle(currentReboque);
                StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentReboque));
                OnReboqueSpawned();
            }
        }
        ReboqueSelectorUI?.UpdateUI();
    }

    public void DestroyReboque()
    {
        if (currentReboque.IsAlive()) Destroy(currentReboque);
        currentReboque = null;
    }

    /// <summary>Selects the shown trailer and saves; nothing when none is owned.</summary>
    public virtual void Select()
    {
        if (reboqueData is not { } item) return;
        isSelected = true;
        ReboqueInventoryManager.SetPlayerSelectedReboque(item.saveKey);
        GameDataManager.SaveGame(true);
        ReboqueSelectorUI?.UpdateUI();
        OnUpdateSelected();
    }

    /// <summary>Drives on without a trailer: only when the shown trailer is the selected one.</summary>
    public void Unselect()
    {
        if (!CanUnselect()) return;
        isSelected = false;
        ReboqueInventoryManager.SetPlayerSelectedReboque("");
        GameDataManager.SaveGame(true);
        ReboqueSelectorUI?.UpdateUI();
        OnUpdateSelected();
    }

    public bool IsSelected() => Owned.Count > 0 && isSelected;

    public bool CanUnselect() => Owned.Count > 0 && isSelected;

    public void Customize() => StartCustomization();

    /// <summary>Closes: the preview goes and the scene object goes off.</summary>
    public virtual void Exit()
    {
        DestroyReboque();
        ReboqueSelectorSceneObject?.SetActive(false);
    }

    /// <summary>Starts the legacy workshop on the preview where it stands.</summary>
    protected virtual void StartCustomization()
    {
        if (currentReboque.IsAlive()) Oficina.StartOficina(currentReboque, false);
    }

    /// <summary>The legacy workshop opened from this selector and will call it back when the visit ends.</summary>
    protected readonly SelectorWorkshopHandOver workshop = new();

    /// <summary>The legacy workshop was opened from this selector and will call it back.</summary>
    public bool isCustomizationActivated => workshop.isCustomizationActivated;

    protected override void OnDisable() => workshop.Forget();

    /// <summary>After a preview is spawned; nothing in the base.</summary>
    protected virtual void OnReboqueSpawned() { }

    /// <summary>After a selection or unselection is saved; nothing in the base.</summary>
    protected virtual void OnUpdateSelected() { }

    /// <summary>Trailers are only browsed here: buying is the trailer store's, and trailers are never rented.</summary>
    public void Alugar() { }

    public void Buy() { }

    public void BuyWithMarvaxs() { }

    public bool CanAlugar() => false;

    public bool HasAlugado() => false;

    private void Browse(int step)
    {
        currentIndex = SelectorIndex.Wrap(currentIndex + step, Owned.Count);
        ChangeReboque();
        ReboqueSelectorUI?.UpdateUI();
    }
}
