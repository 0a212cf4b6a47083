/*
 * Runs the trailer shop: it steps through the catalogue by index, shows the current entry as a
 * spawned copy and sells it. EnterStore reads the catalogue, shows the backdrop, hands itself to
 * the screen and spawns the copy; the screen then calls NextTrailer, PrevTrailer, Buy and Exit
 * back on it. The index is the shared state: name, price, copy and purchase are looked up from it
 * through CurrentTrailer.
 */
using Engine.Objects;
using Game.Core;
using Game.Menus;
using Game.Vehicles.Trailer;

namespace Game.Garage;

/// <summary>
/// The trailer store: every catalogue trailer one at a time as a display copy in its default look, bought for
/// money through <see cref="StorePurchase"/>. A bought trailer is owned, not selected.
/// </summary>
public sealed class ReboqueStore : Component
{
    public int currentIndex;
    public Transform? spawnPoint;
    public GameObject? currentTrailer;
    public bool openOnStart;
    public bool autoDestroyTrailerOnExit = true;
    public ReboqueStoreUI? reboqueStoreUI;
    public ReboqueDataListSO? trailerDataList;
    public List<ReboqueDataSO> trailers = new();

    /// <summary>The backdrop scenario switched on while the store is entered.</summary>
    public string? scenarioKey;

    /// <summary>The manager of the backdrop scenarios it stands in; none leaves the backdrop as it is.</summary>
    public MenuScenarioManager? scenarios;

    public event Action? OnEnterStore;
    public event Action? OnExitStore;

    public StorePurchase Purchase { get; } = new();

    /// <summary>
    /// Null for an empty catalogue or an index outside it, in which case Buy and SpawnTrailer do
    /// nothing.
    /// </summary>
    public ReboqueDataSO? CurrentTrailer => currentIndex >= 0 && currentIndex < trailers.Count ? trailers[currentIndex] : null;

    private static UserData User => GameDataManager.CurrentGameData.user;

    protected override void Start()
    {
        ReadCatalogue();
        if (openOnStart) EnterStore();
    }

    public void EnterStore()
    {
        reboqueStoreUI = UIManager.GetScreen<ReboqueStoreUI>();
        ReadCatalogue();
        // A catalogue shorter than the kept index starts again at the first trailer. This must
        // come before Initialize, which already reads CurrentTrailer for the price.
        if (currentIndex >= trailers.Count) currentIndex = 0;
        GarageScenario.Show(scenarios, scenarioKey);
        reboqueStoreUI?.Initialize(this);
        ChangeTrailer();
        OnEnterStore?.Invoke();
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

    public bool ReboqueIsOwned() => CurrentTrailer is { } entry && ReboqueInventoryManager.ExistReboqueBySO(entry.reboqueSOKey);

    public void Buy()
    {
        // The entry is captured here, so browsing while the confirmation is open does not change
        // what is bought.
        if (CurrentTrailer is not { } entry) return;
        Purchase.Buy(new StoreOrder
        {
            itemName = entry.previewName,
            price = entry.price,
            priceText = StoreTexts.Number(entry.price),
            getBalance = () => User.pMoney,
            setBalance = v => User.pMoney = v,
            alreadyOwned = ReboqueInventoryManager.ExistReboqueBySO(entry.reboqueSOKey),
            alreadyOwnedKey = StoreTexts.TrailerOwned,
            confirmationKey = StoreTexts.ConfirmTrailer,
            successKey = StoreTexts.TrailerBought,
            add = () =>
            {
                // When the save fails, the undo step removes the item added here by its own
                // saveKey.
                var item = ReboqueInventoryManager.AddReboqueFromScriptable(entry);
                return () => ReboqueInventoryManager.RemoveReboque(item.saveKey);
            },
            refresh = () => reboqueStoreUI?.UpdateUI(),
        });
    }

    public void Exit()
    {
        if (autoDestroyTrailerOnExit) DestroyTrailer();
        GarageScenario.Hide(scenarios, scenarioKey);
        OnExitStore?.Invoke();
        reboqueStoreUI?.Hide();
        reboqueStoreUI = null;
        // Exit subscribers are dropped after one visit and must subscribe again; those of
        // OnEnterStore stay.
        OnExitStore = null;
    }

    private void ReadCatalogue()
    {
        trailerDataList = ReboqueDataListSO.GetDataList();
        trailers = trailerDataList?.reboques ?? new List<ReboqueDataSO>();
    }

    private void Browse(int step)
    {
        int n = trailers.Count;
        if (n == 0) return;
        // C# keeps the sign in %, so n is added before the second %: with 5 trailers, step -1 from
        // 0 gives -1, then 4, and step +1 from 4 gives 0.
        currentIndex = ((currentIndex + step) % n + n) % n;
        ChangeTrailer();
        reboqueStoreUI?.UpdateUI();
    }

    private void SpawnTrailer()
    {
        if (CurrentTrailer is not { } entry) return;
        var at = spawnPoint ?? Transform;
        currentTrailer = ReboqueSpawner.SpawnReboqueFromScriptable(entry.reboqueSOKey, at.Position, at.Rotation, GameObject.Scene);
        if (currentTrailer is null) return;
        // A new item with only the key set stands for the default look; it is not added to the
        // owned list here.
        currentTrailer.GetComponent<TrailerInstance>()?.LoadInventoryData(new ReboqueItemInventory { scriptableObjectKey = entry.reboqueSOKey }, false);
        VehicleSpawner.SetupOfflineVehicle(currentTrailer);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentTrailer));
    }
}
