/*
 * Lets the player preview a body height and install it. ShowModuleUI binds the module, subscribes
 * to the static OnInstall event and loads the slider; each slider move then goes to the module and
 * through UpdateUI, which hands price and item state to the workshop manager. An install press
 * comes back through OnInstall, which applies the shown height and saves. CloseModuleUI
 * unsubscribes before the base class stops the module.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The legacy body-height screen: the slider previews a height, and any height other than the installed one is
/// bought for <see cref="HeightPrice"/> through the buy-and-install strip.
/// </summary>
public sealed class BodyHeightModuleUI : OficinaModuleUI
{
    public const int HeightPrice = 1000;

    public BodyHeightCustomizationModule? bodyHeightCustomizationModule;
    public Slider? slider;
    public Text? moduleDisplayNameText;
    public Text? heightLabel;

    private bool wired;
    private bool listening;

    protected override void Awake()
    {
        base.Awake();
        if (wired || slider is null) return;
        wired = true;
        slider.OnValueChanged.AddListener(OnSliderChangeValue);
    }

    public override void ShowModuleUI(VehicleCustomizationModule module)
    {
        base.ShowModuleUI(module);
        // A module of another type leaves this null, and UpdateUI, the slider handler and the
        // install handler then do nothing.
        bodyHeightCustomizationModule = module as BodyHeightCustomizationModule;
        Listen(true);
        if (ManagerUI is { } ui) ui.showBuyButton = true;
        LoadModule();
    }

    public override void CloseModuleUI()
    {
        Listen(false);
        base.CloseModuleUI();
    }

    public override bool CanShowModule(VehicleCustomizationModule module) => module is BodyHeightCustomizationModule && module.IsAlive();

    /// <summary>The slider on the module's height, without notifying.</summary>
    public void LoadModule()
    {
        // Setting the value silently keeps OnSliderChangeValue from writing the height straight
        // back to the module.
        if (bodyHeightCustomizationModule is { } module) slider?.SetValueWithoutNotify(module.currentHeight);
        UpdateUI();
    }

    public override void UpdateUI()
    {
        if (!bodyHeightCustomizationModule.IsAlive()) return;
        var module = bodyHeightCustomizationModule;
        if (moduleDisplayNameText is not null) moduleDisplayNameText.Content = LegacyModuleNames.Of(module);
        if (heightLabel is not null && slider is not null) heightLabel.Content = slider.Value.ToString("F2", CultureInfo.InvariantCulture);
        if (Manager is not { } manager)
        {
            Debug.LogError(NoManagerError);
            return;
        }
        manager.currentItemPrice = HeightPrice;
        // Only Installed or None is reported, never InInventory: heights are not owned, so going
        // back to one bought earlier is priced again.
        OficinaManager.SetItemState(module.IsInstalled(module.currentHeight) ? OficinaManager.ItemState.Installed : OficinaManager.ItemState.None);
    }

    public void OnSliderChangeValue(float value)
    {
        if (!bodyHeightCustomizationModule.IsAlive()) return;
        bodyHeightCustomizationModule.SetBodyHeight(value);
        UpdateUI();
    }

    /// <summary>After a purchase or an install press: the shown height becomes the installed one and is saved.</summary>
    public void OficinaManager_OnInstall()
    {
        if (!bodyHeightCustomizationModule.IsAlive()) return;
        // Applied before UpdateUI, so that the state is worked out from the height just installed.
        bodyHeightCustomizationModule.ApplyCustomization();
        UpdateUI();
        Manager?.Save();
    }

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        // Repeated calls are ignored, since a second subscription would run the install handler
        // twice for one press.
        if (on == listening) return;
        listening = on;
        if (on) OficinaManager.OnInstall += OficinaManager_OnInstall;
        else OficinaManager.OnInstall -= OficinaManager_OnInstall;
    }
}
