using Engine.App;
using Engine.Objects;
using Game.Core;
using Game.Menus;
using Game.Vehicles;
using Kits.Ads;

namespace Game.Garage;

/// <summary>
/// The truck store: every catalogue truck one at a time as a display copy in its default look. The player buys
/// the shown truck for money or for the soft currency (<see cref="StorePurchase"/>), or rents it for this run: on
/// a phone by watching a rewarded advert to its end, elsewhere at once. A rented truck is never saved and shows
/// first in the garage from its next entry. The store keeps its place in the catalogue between entries.
/// </summary>
public sealed class VehicleStore : Component
{
    public int currentIndex;
    public Transform? spawnPoint;
    public GameObject? currentVehicle;
    public bool openOnStart;
    public bool autoDestroyVehicleOnExit = true;
    public VehicleStoreUI? vehicleStoreUI;
    public VehicleDataListSO? vehicleDataList;
    public List<VehicleDataSO> vehicles = new();

    /// <summary>The backdrop scenario switched on while the store is entered.</summary>
    public string? scenarioKey;

    /// <summary>The manager of the backdrop scenarios it stands in; none leaves the backdrop as it is.</summary>
    public MenuScenarioManager? scenarios;

    public event Action? OnEnterStore;
    public event Action? OnExitStore;

    /// <summary>The purchase or rent under way, if any.</summary>
    public StorePurchase Purchase { get; } = new();

    public VehicleDataSO? CurrentVehicle => currentIndex >= 0 && currentIndex < vehicles.Count ? vehicles[currentIndex] : null;

    private static UserData User => GameDataManager.CurrentGameData.user;

    protected override void Start()
    {
        ReadCatalogue();
        if (openOnStart) EnterStore();
    }

    public void EnterStore()
    {
        vehicleStoreUI = UIManager.GetScreen<VehicleStoreUI>();
        ReadCatalogue();
        if (currentIndex >= vehicles.Count) currentIndex = 0;
        GarageScenario.Show(scenarios, scenarioKey);
        vehicleStoreUI?.Initialize(this);
        ChangeVehicle();
        OnEnterStore?.Invoke();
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

    /// <summary>The shown model is among the owned trucks (rented ones do not count).</summary>
    public bool VehicleIsOwned() => CurrentVehicle is { } entry && VehicleInventoryManager.ExistSavedVehicleBySO(entry.vehicleSOKey);

    /// <summary>
    /// A model with no money price but a soft-currency one is sold for the soft currency only; its money price of 0
    /// would otherwise hand it over for nothing.
    /// </summary>
    public static bool SoldOnlyForMarvaxs(VehicleDataSO entry) => entry.price <= 0 && entry.priceMarvaxs > 0;

    /// <summary>Buys the shown truck for money.</summary>
    public void Buy()
    {
        if (CurrentVehicle is not { } entry || SoldOnlyForMarvaxs(entry)) return;
        Purchase.Buy(Order(entry, entry.price, StoreTexts.Number(entry.price), () => User.pMoney, v => User.pMoney = v, log: true));
    }

    /// <summary>Buys the shown truck for the soft currency.</summary>
    public void BuyWithMarvaxs()
    {
        if (CurrentVehicle is not { } entry) return;
        Purchase.Buy(Order(entry, entry.priceMarvaxs, StoreTexts.Marvaxs(entry.priceMarvaxs), () => User.pMarvaxs, v => User.pMarvaxs = v, log: false));
    }

    /// <summary>Rents the shown truck for this run: after a rewarded advert on a phone, at once elsewhere.</summary>
    public void Alugar()
    {
        if (CurrentVehicle is not { } entry || Purchase.IsPending) return;
        if (!Application.IsMobilePlatform)
        {
            ConfirmAlugar(entry);
            return;
        }
        if (!AdService.CanShowAds() || !AdService.IsRewardedReady())
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.AdvertNotLoaded), null, false);
            return;
        }
        Purchase.TryHold();
        AdService.ShowRewarded(rewarded =>
        {
            if (!rewarded)
            {
                Purchase.Release();
                PopupUI.WarningMessage(Localization.GetText(StoreTexts.AdvertNotRewarded), null, false);
                return;
            }
            PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText(StoreTexts.Rented), () =>
            {
                Purchase.Release();
                ConfirmAlugar(entry);
            }, Purchase.Release, PopupUI.PopupStyle.Confirm);
        });
    }

    public void Exit()
    {
        if (autoDestroyVehicleOnExit) DestroyVehicle();
        GarageScenario.Hide(scenarios, scenarioKey);
        OnExitStore?.Invoke();
        vehicleStoreUI?.Hide();
        vehicleStoreUI = null;
        OnExitStore = null;
    }

    /// <summary>A rented truck of this model for the running game; nothing is saved.</summary>
    private static void ConfirmAlugar(VehicleDataSO entry) =>
        VehicleInventoryManager.AddVehicleAlugado(new VehicleItemInventory { scriptableObjectKey = entry.vehicleSOKey, isAlugado = true });

    private StoreOrder Order(VehicleDataSO entry, int price, string priceText, Func<int> balance, Action<int> setBalance, bool log) => new()
    {
        itemName = entry.previewName,
        price = price,
        priceText = priceText,
        getBalance = balance,
        setBalance = setBalance,
        alreadyOwned = VehicleInventoryManager.ExistSavedVehicleBySO(entry.vehicleSOKey),
        alreadyOwnedKey = StoreTexts.TruckOwned,
        confirmationKey = StoreTexts.ConfirmTruck,
        successKey = StoreTexts.TruckBought,
        logSuccess = log,
        add = () =>
        {
            var item = VehicleInventoryManager.AddVehicleFromScriptable(entry);
            return () => VehicleInventoryManager.RemoveVehicle(item.saveKey);
        },
        refresh = () => vehicleStoreUI?.UpdateUI(),
    };

    private void ReadCatalogue()
    {
        vehicleDataList = VehicleDataListSO.GetDataList();
        vehicles = vehicleDataList?.vehicles ?? new List<VehicleDataSO>();
    }

    private void Browse(int step)
    {
        int n = vehicles.Count;
        if (n == 0) return;
        currentIndex = ((currentIndex + step) % n + n) % n;
        ChangeVehicle();
        vehicleStoreUI?.UpdateUI();
    }

    /// <summary>The shown model's display copy in its default look, with its details panel filled.</summary>
    private void SpawnVehicle()
    {
        if (CurrentVehicle is not { } entry) return;
        var at = spawnPoint ?? Transform;
        currentVehicle = VehicleSpawner.SpawnVehicleFromScriptable(entry.vehicleSOKey, at.Position, at.Rotation, GameObject.Scene);
        if (currentVehicle is null) return;
        currentVehicle.GetComponent<TruckInstance>()?.LoadInventoryData(new VehicleItemInventory { scriptableObjectKey = entry.vehicleSOKey }, false);
        VehicleSpawner.SetupOfflineVehicle(currentVehicle);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(currentVehicle));
        if (vehicleStoreUI is { IsVisible: true } screen) screen.infoSpecs?.UpdateInfos(entry);
    }
}
