using System.Globalization;
using Engine.Logging;
using Engine.UI;
using Game.Core;

namespace Game.Oficina;

/// <summary>
/// The workshop's store strip under a module screen: the price of the option shown and, when it must be bought,
/// the buy button. A press takes the money, lets the module screen record the item and save; a save that cannot be
/// written puts the money and the record back and says so. While a purchase runs further presses are ignored.
/// </summary>
public sealed class OficinaStoreUI : ScreenView
{
    /// <summary>What a module screen offers for its shown option.</summary>
    public enum StoreState
    {
        /// <summary>Nothing to buy.</summary>
        None = 0,

        /// <summary>The shown option must be bought before it is kept.</summary>
        RequirePurchase = 1,

        /// <summary>Declared for an owned option that waits to be installed; no screen answers it.</summary>
        CanInstall = 2,
    }

    public Text? priceText;
    public Button? buyButton;
    public OficinaCanvas? oficinaCanvas;

    private bool wired;
    private bool purchasing;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        buyButton?.OnClick.AddListener(OnBuyButtonPressed);
    }

    /// <summary>The base show, keeps the canvas from <paramref name="data"/>, then refreshes.</summary>
    public override void Show(object? data = null)
    {
        base.Show(data);
        oficinaCanvas = data as OficinaCanvas;
        UpdateUI();
    }

    /// <summary>Shows the open module screen's price and the buy button when its option must be bought.</summary>
    public void UpdateUI()
    {
        var screen = oficinaCanvas?.currentModuleScreen;
        if (screen is null)
        {
            buyButton?.GameObject.SetActive(false);
            if (priceText is not null) priceText.Content = "";
            return;
        }
        buyButton?.GameObject.SetActive(screen.GetStoreState() == StoreState.RequirePurchase);
        if (priceText is not null) priceText.Content = PriceText(screen.GetPrice());
    }

    /// <summary>A price as a whole number with the current culture's thousands separators.</summary>
    public static string PriceText(int price) => price.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>
    /// Buys the shown option: not enough money warns and changes nothing; else the money is lowered and the module
    /// screen records the item and saves. When that save fails the money and the record's purchases are put back.
    /// </summary>
    public void OnBuyButtonPressed()
    {
        var screen = oficinaCanvas?.currentModuleScreen;
        if (screen is null || purchasing) return;
        if (screen.GetStoreState() != StoreState.RequirePurchase) return;
        int price = screen.GetPrice();
        var user = GameDataManager.CurrentGameData.user;
        if (user.pMoney < price)
        {
            PopupUI.WarningMessage(Localization.GetText("Texto.SaldoInsuficiente"), null, false);
            return;
        }
        purchasing = true;
        try
        {
            Purchase(screen, price, user);
        }
        finally
        {
            purchasing = false;
            UpdateUI();
        }
    }

    private void Purchase(ModuleScreenBase screen, int price, UserData user)
    {
        int before = user.pMoney;
        var instance = oficinaCanvas?.oficinaInstance;
        instance?.BeginPurchase();
        user.pMoney = before - price;
        try
        {
            screen.OnPurchase();
        }
        finally
        {
            if (instance is not null && !instance.EndPurchase()) user.pMoney = before;
        }
        if (instance is null || !instance.PurchaseSaveFailed) return;
        Debug.LogWarning("[OficinaStoreUI] The purchase could not be saved; the money and the purchases are as they were");
        PopupUI.ErrorMessage(Localization.GetText(GameDataManager.SaveFailedKey), null);
    }
}
