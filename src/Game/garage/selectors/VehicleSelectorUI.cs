using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The one screen of the truck and trailer selectors: it forwards its buttons to whichever
/// <see cref="IVehicleSelector"/> opened it and shows, by context, the garage's selection controls or the store's
/// prices. A button missing from the screen is left alone.
/// </summary>
public sealed class VehicleSelectorUI : ScreenView, IScreenSignleton
{
    public enum UIContext
    {
        Garage = 0,
        Store = 1,
    }

    public enum ItemType
    {
        Vehicle = 0,
        Trailer = 1,
    }

    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public Button? selectButton;
    public Button? buyButton;
    public Button? buyMarvaxsButton;
    public Button? customizationButton;
    public Button? alugarButton;
    public Button? unselect;

    /// <summary>The shown truck's details; shown for trucks only.</summary>
    public VehicleInfoSpecs? infoSpecs;

    /// <summary>Marks the shown item as the selected one.</summary>
    public GameObject? selectedIndicator;

    /// <summary>Money price text.</summary>
    public Text? price;

    /// <summary>Soft-currency price text.</summary>
    public Text? priceMarvaxs;

    /// <summary>Shown when this screen is left by its back button, once: the back button then forgets it.</summary>
    public ScreenView? OnExitOpenScreen;

    public IVehicleSelector? selector;

    public UIContext currentContext;

    public ItemType currentItemType;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        backButton?.OnClick.AddListener(OnClick_BackButton);
        nextButton?.OnClick.AddListener(OnClick_NextButton);
        previousButton?.OnClick.AddListener(OnClick_PreviousButton);
        selectButton?.OnClick.AddListener(OnClick_SelectButton);
        buyButton?.OnClick.AddListener(OnClick_BuyButton);
        buyMarvaxsButton?.OnClick.AddListener(OnClick_BuyWithMarvaxsButton);
        customizationButton?.OnClick.AddListener(OnClick_CustomizationButton);
        alugarButton?.OnClick.AddListener(OnClick_AlugarButton);
        unselect?.OnClick.AddListener(OnClick_Unselect);
    }

    /// <summary>Shows the screen for <paramref name="target"/> in this context and item type, refreshed.</summary>
    public void InitializeSelector(IVehicleSelector target, UIContext uiContext, ItemType itemType)
    {
        Debug.Log("InitializeSelector UI -- ");
        Show();
        selector = target;
        currentContext = uiContext;
        currentItemType = itemType;
        UpdateUI();
    }

    /// <summary>Hides, shows <see cref="OnExitOpenScreen"/> once (then forgets it) and closes the selector.</summary>
    public void OnClick_BackButton()
    {
        base.Hide();
        if (OnExitOpenScreen.IsAlive())
        {
            OnExitOpenScreen.Show();
            OnExitOpenScreen = null;
        }
        selector?.Exit();
    }

    public void OnClick_NextButton() => selector?.Next();

    public void OnClick_PreviousButton() => selector?.Prev();

    public void OnClick_SelectButton() => selector?.Select();

    public void OnClick_BuyButton() => selector?.Buy();

    public void OnClick_BuyWithMarvaxsButton() => selector?.BuyWithMarvaxs();

    public void OnClick_CustomizationButton() => selector?.Customize();

    public void OnClick_AlugarButton() => selector?.Alugar();

    public void OnClick_Unselect() => selector?.Unselect();

    /// <summary>Hides and shows <see cref="OnExitOpenScreen"/> (which stays set).</summary>
    public override void Hide()
    {
        base.Hide();
        if (OnExitOpenScreen.IsAlive()) OnExitOpenScreen.Show();
    }

    /// <summary>Hides without showing <see cref="OnExitOpenScreen"/>.</summary>
    public void HideWithoutNotify()
    {
        Debug.Log("HideWithoutNotify UI -- ");
        base.Hide();
    }

    /// <summary>Shows the controls of the current context for the selector's shown item.</summary>
    public void UpdateUI()
    {
        if (selector is null) return;
        infoSpecs?.GameObject.SetActive(currentItemType == ItemType.Vehicle);
        if (currentContext == UIContext.Garage)
        {
            SetVisible(buyButton, false);
            SetVisible(buyMarvaxsButton, false);
            SetVisible(alugarButton, false);
            if (price is not null) price.Content = "";
            if (priceMarvaxs is not null) priceMarvaxs.Content = "";
            bool selected = selector.IsSelected();
            SetVisible(unselect, selector.CanUnselect());
            SetVisible(selectButton, !selected);
            selectedIndicator?.SetActive(selected);
            SetVisible(customizationButton, selected);
            return;
        }
        SetVisible(unselect, false);
        SetVisible(buyButton, true);
        if (price is not null) price.Content = StoreTexts.Money(selector.Price);
        bool vehicle = currentItemType == ItemType.Vehicle;
        if (vehicle && priceMarvaxs is not null) priceMarvaxs.Content = StoreTexts.Number(selector.PriceMarvaxs);
        SetVisible(buyMarvaxsButton, vehicle);
        SetVisible(alugarButton, selector.CanAlugar());
        SetVisible(selectButton, false);
        selectedIndicator?.SetActive(false);
        SetVisible(customizationButton, false);
    }

    private static void SetVisible(Component? widget, bool visible) => widget?.GameObject.SetActive(visible);
}
