using System.Globalization;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Data.Fix;

/// <summary>
/// The repair of a garage that holds two trucks (or two trailers) of one catalogue model, as older versions could
/// leave it. At start-up it looks for copies; when there are some, its interface opens over the first scene: sell
/// every extra copy at once, or preview the copies one by one and sell the chosen ones. Each sale is refunded at
/// the catalogue price and written at once; a sale that cannot be written is undone. A sale removes the very item
/// chosen, never "the item with this save key": merged saves can hold copies that share one.
/// </summary>
public sealed class FixDuplicatedVehicles : Component
{
    public const string SaleNotSavedKey = "Texto.VendaNaoSalva";
    public const string MoneyPriceKey = "Texto.PrecoDinheiro";
    public const string MarvaxPriceKey = "Texto.PrecoMarvax";
    public const string RefundKey = "Texto.ReembolsoVenda";

    public GameObject? sceneObject;
    public Transform? spawnPoint;
    public GameObject? canvas;
    public GameObject? firstPopupAlert;
    public GameObject? manualSelectVehiclesScreen;

    /// <summary>The template of one list item: a button whose first child holds its text.</summary>
    public Template? prefabItem;
    public RectTransform? itemsContainer;
    public Text? vehicleName;
    public Text? vehiclePrice;
    public GameObject? successSellVehiclesScreen;
    public Text? rewardSellVehiclesText;

    private GameObject? vehicle;
    private List<Button> vehicleItemButtons = new();
    private List<Button> reboqueItemButtons = new();
    private int sellMoneyCount;
    private int sellMarvaxsCount;
    private int vehicleIndex = -1;
    private bool vehicleIsReboque;
    private int selectedVehicleButtonIndex = -1;
    private int selectedReboqueButtonIndex = -1;

    public int SellMoneyCount => sellMoneyCount;
    public int SellMarvaxsCount => sellMarvaxsCount;

    /// <summary>The list index of the previewed item; -1 when nothing is previewed.</summary>
    public int VehicleIndex => vehicleIndex;
    public bool VehicleIsReboque => vehicleIsReboque;

    /// <summary>The preview vehicle now standing at the spawn point, if any.</summary>
    public GameObject? PreviewObject => vehicle.IsAlive() ? vehicle : null;

    public IReadOnlyList<Button> VehicleItemButtons => vehicleItemButtons;
    public IReadOnlyList<Button> ReboqueItemButtons => reboqueItemButtons;

    protected override void Awake()
    {
        vehicleItemButtons = new List<Button>();
        reboqueItemButtons = new List<Button>();
        manualSelectVehiclesScreen?.SetActive(false);
        successSellVehiclesScreen?.SetActive(false);
    }

    public void CheckFixDuplicatedGarage()
    {
        Debug.Log("Checando veiculos duplicados");
        if (HasDuplicatedGaragem())
        {
            Debug.Log("existe veiculos duplicados na garagem");
            sceneObject?.SetActive(true);
            canvas?.SetActive(true);
            firstPopupAlert?.SetActive(true);
        }
        else
        {
            Debug.Log("nao existe veiculos duplicados na garagem");
            canvas?.SetActive(false);
        }
    }

    /// <summary>Two owned trucks share a catalogue key, or two owned trailers do (trucks and trailers apart).</summary>
    public static bool HasDuplicatedGaragem() =>
        HasRepeat(VehicleInventoryManager.Vehicles.Select(v => v.scriptableObjectKey))
        || HasRepeat(ReboqueInventoryManager.GetAllReboques().Select(r => r.scriptableObjectKey));

    public void SellVehiclesAutomatic()
    {
        firstPopupAlert?.SetActive(false);
        bool saved = SellExtraCopies(VehicleInventoryManager.Vehicles, v => v.scriptableObjectKey, SellVehicle)
                     && SellExtraCopies(ReboqueInventoryManager.GetAllReboques(), r => r.scriptableObjectKey, SellReboque);
        if (!saved) Debug.LogWarning("The automatic sale stopped at a sale that could not be saved; the copies left are offered again at the next start");
        OnCompleteSellVehicles();
    }

    public void ShowManualVehicleSelect()
    {
        vehicleIndex = -1;
        sellMoneyCount = 0;
        sellMarvaxsCount = 0;
        firstPopupAlert?.SetActive(false);
        manualSelectVehiclesScreen?.SetActive(true);
        RefreshList();
    }

    /// <summary>Sells the previewed item; nothing when nothing is previewed (a second tap before the next preview).</summary>
    public void SellPreviewVehicle()
    {
        if (vehicleIndex < 0) return;
        DestroyPreview();
        if (vehicleIsReboque) SellReboque(vehicleIndex);
        else SellVehicle(vehicleIndex);
        vehicleIndex = -1;
        if (HasDuplicatedGaragem())
        {
            RefreshList();
            return;
        }
        manualSelectVehiclesScreen?.SetActive(false);
        OnCompleteSellVehicles();
    }

    /// <summary>Sells the owned truck at this list index at its catalogue price; false (undone, told) when the sale could not be saved.</summary>
    public bool SellVehicle(int saveIndex)
    {
        var owned = VehicleInventoryManager.Vehicles;
        if (saveIndex < 0 || saveIndex >= owned.Count) return false;
        var item = owned[saveIndex];
        var (money, marvaxs) = Refund(VehicleDataListSO.GetDataList()?.GetVehicle(item.scriptableObjectKey ?? ""));
        var garage = GameDataManager.CurrentGameData.vehicleInventory;
        var selected = garage.selectedVehicle;
        owned.RemoveAt(saveIndex);
        if (selected == item.saveKey && !owned.Any(v => v.saveKey == selected))
            garage.selectedVehicle = owned.FirstOrDefault(v => v.scriptableObjectKey == item.scriptableObjectKey)?.saveKey ?? selected;
        if (!Credit(money, marvaxs))
        {
            owned.Insert(saveIndex, item);
            garage.selectedVehicle = selected;
            return false;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Duplicate truck '{0}' sold for $ {1} and MX {2}", item.scriptableObjectKey, money, marvaxs));
        return true;
    }

    /// <summary>Sells the owned trailer at this list index at its catalogue money price; false (undone, told) when the sale could not be saved.</summary>
    public bool SellReboque(int saveIndex)
    {
        var owned = ReboqueInventoryManager.GetAllReboques();
        if (saveIndex < 0 || saveIndex >= owned.Count) return false;
        var item = owned[saveIndex];
        int money = ReboqueDataListSO.GetDataList()?.GetReboque(item.scriptableObjectKey)?.price ?? 0;
        var garage = GameDataManager.CurrentGameData.vehicleInventory;
        var selected = garage.selectedReboque;
        owned.RemoveAt(saveIndex);
        if (selected == item.saveKey && !owned.Any(r => r.saveKey == selected))
            garage.selectedReboque = owned.FirstOrDefault(r => r.scriptableObjectKey == item.scriptableObjectKey)?.saveKey ?? selected;
        if (!Credit(money, 0))
        {
            owned.Insert(saveIndex, item);
            garage.selectedReboque = selected;
            return false;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Duplicate trailer '{0}' sold for $ {1}", item.scriptableObjectKey, money));
        return true;
    }

    /// <summary>Rebuilds the list of copies, grouped by model in the order each model first occurs; previews the first when nothing is.</summary>
    public void RefreshList()
    {
        if (itemsContainer.IsAlive())
        {
            foreach (var child in itemsContainer.Transform.Children.ToList())
            {
                child.GameObject.SetActive(false);
                Destroy(child.GameObject);
            }
        }
        vehicleItemButtons.Clear();
        reboqueItemButtons.Clear();

        var trucks = VehicleInventoryManager.Vehicles;
        int b = 0;
        foreach (int i in DuplicatedIndexes(trucks.Select(v => v.scriptableObjectKey).ToList()))
        {
            int position = b;
            if (vehicleIndex < 0)
            {
                vehicleIndex = i;
                vehicleIsReboque = false;
                selectedVehicleButtonIndex = position;
                PreviewVehicle(i, false);
            }
            var name = VehicleDataListSO.GetDataList()?.GetVehicle(trucks[i].scriptableObjectKey ?? "")?.previewName ?? trucks[i].scriptableObjectKey;
            var button = CreateItem(name, () =>
            {
                vehicleIsReboque = false;
                selectedVehicleButtonIndex = position;
                selectedReboqueButtonIndex = -1;
                vehicleIndex = i;
                PreviewVehicle(i, false);
            });
            if (button is not null) vehicleItemButtons.Add(button);
            b++;
        }

        var trailers = ReboqueInventoryManager.GetAllReboques();
        int t = 0;
        foreach (int i in DuplicatedIndexes(trailers.Select(r => r.scriptableObjectKey).ToList()))
        {
            int position = t;
            if (vehicleIndex < 0)
            {
                vehicleIndex = i;
                vehicleIsReboque = true;
                selectedReboqueButtonIndex = position;
                PreviewVehicle(i, true);
            }
            var name = ReboqueDataListSO.GetDataList()?.GetReboque(trailers[i].scriptableObjectKey)?.previewName ?? trailers[i].scriptableObjectKey;
            var button = CreateItem(name, () =>
            {
                vehicleIsReboque = true;
                selectedReboqueButtonIndex = position;
                selectedVehicleButtonIndex = -1;
                vehicleIndex = i;
                PreviewVehicle(i, true);
            });
            if (button is not null) reboqueItemButtons.Add(button);
            t++;
        }
        UpdateSelectedVehicleButton();
    }

    /// <summary>Every item can be pressed except the selected one.</summary>
    public void UpdateSelectedVehicleButton()
    {
        for (int i = 0; i < vehicleItemButtons.Count; i++) vehicleItemButtons[i].Interactable = i != selectedVehicleButtonIndex;
        for (int i = 0; i < reboqueItemButtons.Count; i++) reboqueItemButtons[i].Interactable = i != selectedReboqueButtonIndex;
    }

    /// <summary>Puts the owned truck (or trailer) at <paramref name="index"/> on the spawn point and shows its name and price.</summary>
    public void PreviewVehicle(int index, bool isReboque)
    {
        DestroyPreview();
        vehicleIndex = index;
        vehicleIsReboque = isReboque;
        var position = spawnPoint?.Position ?? default;
        var rotation = spawnPoint?.Rotation ?? System.Numerics.Quaternion.Identity;
        if (isReboque)
        {
            var item = ReboqueInventoryManager.GetAllReboques()[index];
            var entry = ReboqueDataListSO.GetDataList()?.GetReboque(item.scriptableObjectKey);
            vehicle = ReboqueSpawner.SpawnGarageReboqueFromIndex(index, position, rotation);
            SetTexts(entry?.previewName ?? item.scriptableObjectKey, Localization.GetText(MoneyPriceKey, entry?.price ?? 0));
        }
        else
        {
            var item = VehicleInventoryManager.Vehicles[index];
            var entry = VehicleDataListSO.GetDataList()?.GetVehicle(item.scriptableObjectKey ?? "");
            vehicle = VehicleSpawner.SpawnVehicleFromData(item, position, rotation);
            SetTexts(entry?.previewName ?? item.scriptableObjectKey, PriceText(entry));
        }
        if (vehicle is not null) VehicleSpawner.SetupOfflineVehicle(vehicle);
        UpdateSelectedVehicleButton();
    }

    public void OnCompleteSellVehicles()
    {
        successSellVehiclesScreen?.SetActive(true);
        if (rewardSellVehiclesText is not null)
            rewardSellVehiclesText.Content = Localization.GetText(RefundKey, sellMoneyCount, sellMarvaxsCount);
    }

    /// <summary>The result screen's close: the repair's interface and scene objects go away.</summary>
    public void CloseRepair()
    {
        DestroyPreview();
        successSellVehiclesScreen?.SetActive(false);
        manualSelectVehiclesScreen?.SetActive(false);
        canvas?.SetActive(false);
        sceneObject?.SetActive(false);
    }

    /// <summary>A truck is refunded its money price, or its soft-currency price when it is sold only for that.</summary>
    private static (int Money, int Marvaxs) Refund(VehicleDataSO? entry)
    {
        if (entry is null) return (0, 0);
        return entry.price != 0 || entry.priceMarvaxs <= 0 ? (entry.price, 0) : (0, entry.priceMarvaxs);
    }

    private static string PriceText(VehicleDataSO? entry)
    {
        if (entry is null) return Localization.GetText(MoneyPriceKey, 0);
        if (entry.price != 0) return Localization.GetText(MoneyPriceKey, entry.price);
        return entry.priceMarvaxs > 0 ? Localization.GetText(MarvaxPriceKey, entry.priceMarvaxs) : Localization.GetText(MoneyPriceKey, 0);
    }

    /// <summary>Adds the refund and writes the sale; on a failed write the refund is taken back and the player told once.</summary>
    private bool Credit(int money, int marvaxs)
    {
        var user = GameDataManager.CurrentGameData.user;
        user.pMoney += money;
        user.pMarvaxs += marvaxs;
        if (!GameDataManager.Save(true))
        {
            user.pMoney -= money;
            user.pMarvaxs -= marvaxs;
            PopupUI.ErrorMessage(Localization.GetText(SaleNotSavedKey), null);
            return false;
        }
        sellMoneyCount += money;
        sellMarvaxsCount += marvaxs;
        return true;
    }

    /// <summary>Keeps the first item of each model and sells every later one; false when a sale could not be saved.</summary>
    private static bool SellExtraCopies<T>(List<T> owned, Func<T, string?> model, Func<int, bool> sell)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < owned.Count;)
        {
            if (seen.Add(model(owned[i]) ?? "")) i++;
            else if (!sell(i)) return false;
        }
        return true;
    }

    private static bool HasRepeat(IEnumerable<string?> keys)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return keys.Any(key => !seen.Add(key ?? ""));
    }

    /// <summary>The indexes of the keys that occur twice or more, grouped by key in first-occurrence order, ascending within a group.</summary>
    private static IEnumerable<int> DuplicatedIndexes(List<string?> keys) =>
        keys.Select((key, index) => (Key: key ?? "", Index: index))
            .GroupBy(entry => entry.Key, StringComparer.Ordinal)
            .Where(group => group.Count() > 1)
            .SelectMany(group => group.Select(entry => entry.Index));

    private Button? CreateItem(string? name, Action onPressed)
    {
        if (prefabItem is null || !itemsContainer.IsAlive()) return null;
        var item = Instantiate(prefabItem, itemsContainer.Transform);
        if (item.Transform.ChildCount > 0 && item.Transform.GetChild(0).GetComponent<Text>() is { } label) label.Content = name ?? "";
        var button = item.GetComponent<Button>();
        button?.OnClick.AddListener(onPressed);
        return button;
    }

    private void SetTexts(string? name, string price)
    {
        if (vehicleName is not null) vehicleName.Content = name ?? "";
        if (vehiclePrice is not null) vehiclePrice.Content = price;
    }

    private void DestroyPreview()
    {
        if (vehicle.IsAlive())
        {
            vehicle.SetActive(false);
            Destroy(vehicle);
        }
        vehicle = null;
    }
}
