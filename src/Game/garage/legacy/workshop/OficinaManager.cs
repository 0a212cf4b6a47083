using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The legacy workshop: one visit at a time on a vehicle with a legacy customization system. It holds the open
/// module, the price of the option the open screen shows and that option's state, and serves the one
/// buy-and-install strip of every module screen: up to <see cref="ConfirmationThreshold"/> a purchase takes the
/// money at once, above it the player confirms first. Each purchase is written in one save with the money; a save
/// that fails puts the money and the vehicle's customization back and says so. Leaving hands the edited vehicle to
/// <see cref="OnApplyCustomization"/>, then raises <see cref="OnExit"/>.
/// </summary>
public sealed partial class OficinaManager : ChildSingleton<OficinaManager>
{
    /// <summary>The dearest price bought without a confirmation.</summary>
    public const int ConfirmationThreshold = 5000;

    public const string ConfirmPurchaseKey = "Texto.ComprarItem";

    public enum ItemState
    {
        /// <summary>Not owned: buy.</summary>
        None = 0,

        /// <summary>Owned, not installed: install.</summary>
        InInventory = 1,

        Installed = 2,
    }

    public bool IsOnOficina;
    public ItemState currentItemState;
    public VehicleCustomizationModule? currentModule;
    public VehicleCustomizationSystem? customizationSystem;
    public int currentItemPrice;

    private static Action? onInstall;
    private static Action? onExit;

    private OficinaPurchase? purchase;
    private bool confirming;

    /// <summary>Raised to install the option the open screen shows.</summary>
    public static event Action? OnInstall
    {
        add => onInstall += value;
        remove => onInstall -= value;
    }

    /// <summary>Raised when a visit ends, and when a visit cannot start.</summary>
    public static event Action? OnExit
    {
        add => onExit += value;
        remove => onExit -= value;
    }

    private static OficinaManagerUI? ManagerUI => UIManager.GetScreen<OficinaManagerUI>();

    private static UserData User => GameDataManager.CurrentGameData.user;

    protected override void Start()
    {
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            return;
        }
        currentModule = null;
    }

    /// <summary>A vehicle that goes away during its visit (its scene unloaded) ends the visit: the screen closes and <see cref="OnExit"/> is raised.</summary>
    protected override void Update()
    {
        if (!IsOnOficina || customizationSystem.IsAlive()) return;
        Debug.LogWarning("[OficinaManager] The customized vehicle went away during the visit; the visit ends");
        ManagerUI?.CloseOficinaUI();
        RequestExit();
    }

    /// <summary>Starts a visit on <paramref name="vehicle"/>'s customization system (on it or below it); without one the visit ends at once.</summary>
    public static void StartCustomization(GameObject vehicle)
    {
        if (!Instance.IsAlive()) return;
        var system = vehicle.GetComponent<VehicleCustomizationSystem>() ?? vehicle.GetComponentInChildren<VehicleCustomizationSystem>(includeInactive: true);
        if (system is null)
        {
            Debug.LogWarning($"[OficinaManager] '{vehicle.Name}' has no customization system; the visit ends");
            RaiseExit();
            return;
        }
        Instance.StartCustomizationVehicle(system);
    }

    public void StartCustomizationVehicle(VehicleCustomizationSystem? system)
    {
        if (system is null) return;
        customizationSystem = system;
        currentModule = null;
        currentItemPrice = 0;
        SetItemState(ItemState.None);
        ManagerUI?.StartCustomizationVehicle();
        IsOnOficina = true;
        UpdateSelectors(system.GameObject, true);
    }

    public void StartCustomizationModule(VehicleCustomizationModule module)
    {
        currentModule = module;
        currentItemPrice = 0;
        SetItemState(ItemState.None);
        RefreshSelectors();
    }

    /// <summary>The open module shows its saved state again; nothing is open afterwards.</summary>
    public void StopCustomizationModule()
    {
        if (currentModule.IsAlive()) currentModule.LoadCustomization();
        currentModule = null;
        currentItemPrice = 0;
        SetItemState(ItemState.None);
        RefreshSelectors();
    }

    /// <summary>Switches the vehicle's selector objects and icon points on or off.</summary>
    public void UpdateSelectors(GameObject vehicle, bool enable)
    {
        foreach (var selector in vehicle.GetComponentsInChildren<OficinaSelectorObject>(includeInactive: true))
            if (selector.Enabled) selector.SetEnabled(enable);
        if (!customizationSystem.IsAlive()) return;
        var icons = customizationSystem.GetComponentInChildren<OficinaSelectorsVehicleManager>(includeInactive: true);
        if (icons is null) return;
        if (enable) icons.ShowItems();
        else icons.RemoveItems();
    }

    public static void SetItemState(ItemState state)
    {
        if (!Instance.IsAlive()) return;
        Instance.currentItemState = state;
        ManagerUI?.UpdateUI();
    }

    /// <summary>
    /// The strip's buy and install buttons: an unowned priced option is bought (the balance checked, a
    /// confirmation above <see cref="ConfirmationThreshold"/>); anything else is installed. Ignored while a
    /// confirmation is open.
    /// </summary>
    public static void RequestInstallItem()
    {
        var manager = Instance;
        if (!manager.IsAlive() || !manager.currentModule.IsAlive() || manager.confirming) return;
        if (manager.currentItemState != ItemState.None || manager.currentItemPrice <= 0)
        {
            RaiseInstall();
            return;
        }
        int price = manager.currentItemPrice;
        if (User.pMoney < price)
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.NotEnoughBalance), null, false);
            return;
        }
        if (price <= ConfirmationThreshold)
        {
            PurchaseItem();
            return;
        }
        manager.confirming = true;
        var module = manager.currentModule;
        PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText(ConfirmPurchaseKey, "$ " + price),
            () => manager.Confirm(module, price), () => manager.confirming = false, PopupUI.PopupStyle.ConfirmAndCancel);
    }

    /// <summary>Takes the price and installs the shown option; the open screen saves it with the money.</summary>
    public static void PurchaseItem()
    {
        var manager = Instance;
        if (!manager.IsAlive() || manager.purchase is not null) return;
        manager.purchase = new OficinaPurchase(manager.currentItemPrice, manager.customizationSystem, manager.currentModule);
        User.pMoney -= manager.currentItemPrice;
        try
        {
            RaiseInstall();
        }
        finally
        {
            var done = manager.purchase;
            manager.purchase = null;
            if (!done.Saved) manager.Refund(done, saveFailed: done.SaveAttempted);
        }
    }

    /// <summary>The edited vehicle's customization into its inventory item, then a notified save.</summary>
    public void Save()
    {
        if (customizationSystem.IsAlive()) customizationSystem.SendCustomizationToInventory();
        if (purchase is null)
        {
            GameDataManager.SaveGame(true);
            return;
        }
        purchase.SaveAttempted = true;
        purchase.Saved = GameDataManager.SaveGame(true, reportFailure: false);
    }

    /// <summary>Ends the visit: the edited vehicle goes to <see cref="OnApplyCustomization"/>, then <see cref="OnExit"/> is raised and the selectors and icons go.</summary>
    public void RequestExit()
    {
        var system = customizationSystem;
        if (system.IsAlive()) RaiseApplyCustomization(system);
        RaiseExit();
        if (OficinaWorldSpaceCanvas.Instance.IsAlive())
        {
            OficinaWorldSpaceCanvas.Instance.RemoveAllItems();
            OficinaWorldSpaceCanvas.Instance.HideUI();
        }
        IsOnOficina = false;
        if (system.IsAlive()) UpdateSelectors(system.GameObject, false);
        customizationSystem = null;
        currentModule = null;
        SetItemState(ItemState.None);
    }

    private void Confirm(VehicleCustomizationModule? module, int price)
    {
        confirming = false;
        // The answer counts for the option it was asked about, at the balance of now.
        if (!ReferenceEquals(module, currentModule) || price != currentItemPrice || currentItemState != ItemState.None) return;
        if (User.pMoney < price)
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.NotEnoughBalance), null, false);
            return;
        }
        PurchaseItem();
    }

    private void Refund(OficinaPurchase done, bool saveFailed)
    {
        User.pMoney += done.Price;
        done.Restore();
        ManagerUI?.currentModuleUI?.UpdateUI();
        if (!saveFailed)
        {
            Debug.LogWarning("[OficinaManager] No module screen installed the purchase; the money is given back");
            return;
        }
        Debug.LogWarning("[OficinaManager] The purchase could not be saved; the money and the customization are as they were");
        PopupUI.ErrorMessage(Localization.GetText(GameDataManager.SaveFailedKey), null);
    }

    private void RefreshSelectors()
    {
        if (customizationSystem.IsAlive()) UpdateSelectors(customizationSystem.GameObject, true);
    }

    private static void RaiseInstall() => onInstall?.Invoke();

    private static void RaiseExit() => onExit?.Invoke();

    internal static void ResetForTests()
    {
        onInstall = null;
        onExit = null;
        ResetApplyEventForTests();
        Instance = null;
    }
}
