using Engine.App;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.Ads;

namespace Game.Garage;

/// <summary>
/// The legacy workshop's screen: the back button, the buy-and-install strip and the module screens, of which the
/// first that accepts a tapped module opens. Back closes an open module screen first; at the top level it asks
/// before the visit ends. Shown and hidden at once through its canvas group.
/// </summary>
public sealed class OficinaManagerUI : Component, IScreenSignleton
{
    public const string ExitQuestionKey = "Frases.Aviso.SairDaOficina";

    public CanvasGroup? canvasGroup;
    public OficinaElementsUI? ElementsUI;

    /// <summary>The module screens, in the order they are offered a module.</summary>
    public OficinaModuleUI[] moduleUIs = [];

    public OficinaModuleUI? currentModuleUI;
    public Button? backButton;

    /// <summary>The open module screen uses the buy-and-install strip.</summary>
    public bool showBuyButton;

    /// <summary>Shown when the visit ends, once: set by whoever opened the workshop.</summary>
    public ScreenView? OnExitScreen;

    private bool wired;

    /// <summary>A module screen is open.</summary>
    public static bool IsShowingModule { get; private set; }

    /// <summary>The screen is fully shown.</summary>
    public bool IsShown => canvasGroup is { Alpha: 1f };

    private static OficinaManager? Manager => OficinaManager.Instance.IsAlive() ? OficinaManager.Instance : null;

    private static OficinaWorldSpaceCanvas? Icons => OficinaWorldSpaceCanvas.Instance.IsAlive() ? OficinaWorldSpaceCanvas.Instance : null;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        ElementsUI ??= GetComponent<OficinaElementsUI>();
        SetShown(false);
        IsShowingModule = false;
        if (wired) return;
        wired = true;
        backButton?.OnClick.AddListener(OnClickBack);
        if (ElementsUI is null) return;
        ElementsUI.buyAndInstall.buy?.OnClick.AddListener(OficinaManager.RequestInstallItem);
        ElementsUI.buyAndInstall.install?.OnClick.AddListener(OficinaManager.RequestInstallItem);
    }

    /// <summary>The strip for the shown option, and its price.</summary>
    public void UpdateUI()
    {
        UpdateBuyAndInstallButton();
        if (ElementsUI?.buyAndInstall.price is { } price && Manager is { } manager) price.Content = "$ " + manager.currentItemPrice;
    }

    /// <summary>Buy, install or the installed mark for the open module's option; none without a strip-using module.</summary>
    public void UpdateBuyAndInstallButton()
    {
        var manager = Manager;
        bool strip = manager is not null && showBuyButton && manager.currentModule.IsAlive();
        var state = manager?.currentItemState ?? OficinaManager.ItemState.None;
        SetBuyButtonVisibility(strip && state == OficinaManager.ItemState.None, strip && state == OficinaManager.ItemState.InInventory,
            strip && state == OficinaManager.ItemState.Installed);
    }

    public void SetBuyButtonVisibility(bool showBuy, bool showInstall, bool showInstalled)
    {
        if (ElementsUI is null) return;
        var widgets = ElementsUI.buyAndInstall;
        widgets.buy?.GameObject.SetActive(showBuy);
        widgets.install?.GameObject.SetActive(showInstall);
        widgets.installed?.GameObject.SetActive(showInstalled);
        widgets.price?.GameObject.SetActive(showBuy);
    }

    /// <summary>Opens the first module screen that accepts <paramref name="module"/>, starting the visit on its vehicle when none runs.</summary>
    public void OpenModuleContent(VehicleCustomizationModule module)
    {
        if (Manager is not { } manager) return;
        if (!manager.customizationSystem.IsAlive() && module.vehicleCustomization.IsAlive()) manager.StartCustomizationVehicle(module.vehicleCustomization);
        OficinaModuleUI? screen = null;
        foreach (var candidate in moduleUIs)
        {
            if (!candidate.IsAlive() || !candidate.CanShowModule(module)) continue;
            screen = candidate;
            break;
        }
        if (screen is null) return;
        showBuyButton = false;
        CloseModuleScreen(currentModuleUI);
        manager.StartCustomizationModule(module);
        Icons?.HideUI();
        screen.ShowModuleUI(module);
        currentModuleUI = screen;
        IsShowingModule = true;
        UpdateUI();
    }

    public void CloseModuleScreen(OficinaModuleUI? ui)
    {
        if (ui is null) return;
        if (ReferenceEquals(ui, currentModuleUI))
        {
            currentModuleUI = null;
            IsShowingModule = false;
        }
        ui.CloseModuleUI();
        UpdateUI();
    }

    public void ShowOficinaUI() => SetShown(true);

    /// <summary>The screen for a new visit: shown, no module open, the icons up.</summary>
    public void StartCustomizationVehicle()
    {
        if (canvasGroup is { Alpha: 0f }) ShowOficinaUI();
        CloseModuleScreen(currentModuleUI);
        Icons?.ShowUI();
    }

    public void CloseOficinaUI()
    {
        SetShown(false);
        CloseModuleScreen(currentModuleUI);
    }

    /// <summary>Shows <paramref name="ui"/> for <paramref name="module"/>; with <paramref name="main"/> the open screen closes first.</summary>
    public void OpenModuleScreen(OficinaModuleUI? ui, VehicleCustomizationModule? module, bool main)
    {
        if (ui is null || module is null) return;
        if (main && currentModuleUI is not null) CloseModuleScreen(currentModuleUI);
        ui.ShowModuleUI(module);
        currentModuleUI = ui;
        IsShowingModule = true;
    }

    /// <summary>Closes the open module screen; at the top level of a shown screen, asks whether to leave.</summary>
    public void OnClickBack()
    {
        if (currentModuleUI is not null)
        {
            CloseModuleScreen(currentModuleUI);
            Icons?.ShowUI();
            return;
        }
        if (!IsShown) return;
        PopupUI.WarningMessage(Localization.GetText(ExitQuestionKey), ConfirmExit, true);
    }

    /// <summary>Leaves after an interstitial on a phone when one is ready, else at once.</summary>
    public void Ads_ToExit()
    {
        if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady())
        {
            AdService.ShowInterstitial(ConfirmExit);
            return;
        }
        ConfirmExit();
    }

    public void ConfirmExit()
    {
        CloseOficinaUI();
        Manager?.RequestExit();
        if (!OnExitScreen.IsAlive()) return;
        var screen = OnExitScreen;
        OnExitScreen = null;
        screen.Show();
    }

    private void SetShown(bool shown)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksRaycasts = shown;
    }

    internal static void ResetForTests() => IsShowingModule = false;
}
