using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The truck store's screen: the shown model's details panel and prices, and its buy, soft-currency and
/// rent buttons, forwarded to the store it was initialized with. The soft-currency button shows only for a model
/// with a soft-currency price, the rent button only for one that may be rented.
/// </summary>
public sealed class VehicleStoreUI : ScreenView, IScreenSignleton
{
    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public Button? buyButton;
    public Button? buyMarvaxsButton;
    public Button? alugarButton;
    public VehicleInfoSpecs? infoSpecs;
    public Text? price;
    public Text? priceMarvaxs;
    public VehicleStore? store;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        backButton?.OnClick.AddListener(OnBack);
        nextButton?.OnClick.AddListener(OnNext);
        previousButton?.OnClick.AddListener(OnPrevious);
        buyButton?.OnClick.AddListener(OnBuy);
        buyMarvaxsButton?.OnClick.AddListener(OnBuyMarvaxs);
        alugarButton?.OnClick.AddListener(OnAlugar);
    }

    public void Initialize(VehicleStore owner)
    {
        store = owner;
        Show();
        UpdateUI();
    }

    public void OnBack()
    {
        Hide();
        store?.Exit();
    }

    public void OnNext() => store?.NextVehicle();

    public void OnPrevious() => store?.PrevVehicle();

    public void OnBuy() => store?.Buy();

    public void OnBuyMarvaxs() => store?.BuyWithMarvaxs();

    public void OnAlugar() => store?.Alugar();

    public void UpdateUI()
    {
        if (store?.CurrentVehicle is not { } entry) return;
        infoSpecs?.GameObject.SetActive(true);
        bool marvaxsOnly = VehicleStore.SoldOnlyForMarvaxs(entry);
        if (price is not null) price.Content = marvaxsOnly ? "MX " + StoreTexts.Number(entry.priceMarvaxs) : StoreTexts.Money(entry.price);
        buyButton?.GameObject.SetActive(!marvaxsOnly);
        if (priceMarvaxs is not null) priceMarvaxs.Content = StoreTexts.Number(entry.priceMarvaxs);
        buyMarvaxsButton?.GameObject.SetActive(entry.priceMarvaxs > 0);
        alugarButton?.GameObject.SetActive(entry.canAlugarByAD);
    }
}
