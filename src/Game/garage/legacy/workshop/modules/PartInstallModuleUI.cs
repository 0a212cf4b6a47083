/*
 * Steps through a module's parts and installs the one shown. ShowModuleUI binds the module,
 * subscribes to the static OnInstall event and picks the starting index; the arrows go through
 * Step, which moves currentIndex, refreshes the screen and previews the part. UpdateUI passes the
 * part's price and state to the workshop manager, and the OnInstall handler acts on whatever
 * currentIndex points at by then.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The legacy parts screen: the arrows step through the module's parts, previewing each on the vehicle; the
/// buy-and-install strip buys an unowned part and installs it in one press, or installs an owned one.
/// </summary>
public sealed class PartInstallModuleUI : OficinaModuleUI
{
    public const string NoItemsWarning = "Target module is null or has no items.";

    public PartInstallationModule? targetPartModule;

    /// <summary>The part shown.</summary>
    public int currentIndex;

    public Button? nextItemButton;
    public Button? previousItemButton;
    public Text? moduleDisplayNameText;
    public Text? itemIndexText;

    private bool wired;
    private bool listening;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        nextItemButton?.OnClick.AddListener(NextItem);
        previousItemButton?.OnClick.AddListener(PrevItem);
    }

    public override void ShowModuleUI(VehicleCustomizationModule module)
    {
        base.ShowModuleUI(module);
        targetPartModule = module as PartInstallationModule;
        Listen(true);
        if (ManagerUI is { } ui) ui.showBuyButton = true;
        GetInstalledIndex();
        UpdateUI();
    }

    public override void CloseModuleUI()
    {
        // Cleared first without harm to the base class, which stops the module through its own
        // targetModule field.
        targetPartModule = null;
        Listen(false);
        base.CloseModuleUI();
    }

    public override bool CanShowModule(VehicleCustomizationModule module) => module is PartInstallationModule && module.IsAlive();

    public void LoadModule()
    {
        GetInstalledIndex();
        UpdateUI();
    }

    public void ReloadModule() => targetPartModule?.LoadCustomization();

    /// <summary>The first part, or for a single-part module the installed one.</summary>
    public void GetInstalledIndex()
    {
        currentIndex = 0;
        // A module that takes several parts at once has no single installed one to start from, so
        // it opens at index 0.
        if (targetPartModule is not { multipleParts: false } module) return;
        int installed = module.items.FindIndex(item => item.isInstalled);
        // FindIndex gives -1 when nothing is installed, and the index then stays 0; with only the
        // third part installed it becomes 2.
        if (installed >= 0) currentIndex = installed;
    }

    public override void UpdateUI()
    {
        if (!targetPartModule.IsAlive()) return;
        var module = targetPartModule;
        if (module.items is not { Count: > 0 } items)
        {
            Debug.LogWarning(NoItemsWarning);
            return;
        }
        // Keeps the lookup below in range if the index no longer fits the list: 5 with three parts
        // becomes 2.
        currentIndex = Math.Clamp(currentIndex, 0, items.Count - 1);
        var item = items[currentIndex];
        if (moduleDisplayNameText is not null) moduleDisplayNameText.Content = LegacyModuleNames.Of(module);
        if (itemIndexText is not null) itemIndexText.Content = $"{currentIndex + 1} / {items.Count}";
        if (Manager is not { } manager)
        {
            Debug.LogError(NoManagerError);
            return;
        }
        manager.currentItemPrice = item.Price;
        // Ownership is tested first, so an unowned part reports None whatever its installed flag
        // says; an owned one is Installed or InInventory.
        var state = !module.PartIsInventory(currentIndex) ? OficinaManager.ItemState.None
            : module.PartIsInstalled(currentIndex) ? OficinaManager.ItemState.Installed
            : OficinaManager.ItemState.InInventory;
        OficinaManager.SetItemState(state);
    }

    public void NextItem() => Step(+1);

    public void PrevItem() => Step(-1);

    public void PreviewItem() => targetPartModule?.TogglePart(currentIndex, true);

    /// <summary>After a purchase or an install press: the shown part is owned, installed and saved.</summary>
    public void OficinaManager_OnInstall()
    {
        if (!targetPartModule.IsAlive()) return;
        // Runs for owned parts too, as the same event serves both buying and installing. The part
        // is owned and installed before ApplyCustomization, and the save comes last so that it
        // follows all of these changes.
        targetPartModule.AddToInventory(currentIndex);
        targetPartModule.InstallPart(currentIndex);
        targetPartModule.ApplyCustomization();
        UpdateUI();
        Manager?.Save();
    }

    /// <summary>
    /// Being disabled only drops the subscription; enabling the screen again does not restore it,
    /// ShowModuleUI does.
    /// </summary>
    protected override void OnDisable() => Listen(false);

    private void Step(int step)
    {
        if (!targetPartModule.IsAlive()) return;
        int count = targetPartModule.items?.Count ?? 0;
        // An empty list leaves nothing to step to or preview.
        if (count == 0) return;
        currentIndex = SelectorIndex.Wrap(currentIndex + step, count);
        UpdateUI();
        PreviewItem();
    }

    private void Listen(bool on)
    {
        // The flag keeps subscriptions paired, so closing and then disabling the screen
        // unsubscribes once, and showing it twice does not install twice.
        if (on == listening) return;
        listening = on;
        if (on) OficinaManager.OnInstall += OficinaManager_OnInstall;
        else OficinaManager.OnInstall -= OficinaManager_OnInstall;
    }
}
