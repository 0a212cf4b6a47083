using System.Globalization;
using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// Chooses the option of a part module with one button per option. A free or already bought option is kept and
/// saved at once; a priced one is a preview until the store strip buys it, and is undone when the screen closes.
/// The screen keeps the installed option itself: a record that has never held this module has nothing to reload.
/// </summary>
public sealed class PartModuleUI : ModuleScreenBase
{
    public PartModule? partModule;

    /// <summary>The template of one option button (an object with a button; a text below it shows the option's number).</summary>
    public Template? buttonPrefab;

    public RectTransform? buttonsContainer;

    /// <summary>The option installed when the screen opened, or last kept or bought since.</summary>
    public int lastInstalledPart;

    public override bool CanShowForModule(ModuleBase module) => module is PartModule;

    /// <summary>Binds the module and gives the container one button per option, in order, in place of the last module's.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        partModule = module as PartModule;
        if (partModule is null) return;
        lastInstalledPart = partModule.currentPart;
        UpdateUI();
        RebuildButtons(partModule.availableParts.Length);
    }

    public override OficinaStoreUI.StoreState GetStoreState()
    {
        if (CurrentOption() is not { } option || option.price <= 0) return OficinaStoreUI.StoreState.None;
        return this.Visit()?.HasPurchasedItem(CurrentPurchaseId()) == true ? OficinaStoreUI.StoreState.None : OficinaStoreUI.StoreState.RequirePurchase;
    }

    /// <summary>The shown option's price; 0 without a module or for an index outside the options.</summary>
    public override int GetPrice() => CurrentOption()?.price ?? 0;

    public override void OnPurchase()
    {
        this.Visit()?.PurchaseItem(CurrentPurchaseId());
        Keep();
        UpdateUI();
    }

    /// <summary>Closing drops an unbought preview: the installed option and the saved record show again.</summary>
    public override void Hide()
    {
        base.Hide();
        if (partModule.IsAlive() && partModule.currentPart != lastInstalledPart)
        {
            partModule.currentPart = lastInstalledPart;
            partModule.UpdateVisual();
        }
        this.Visit()?.ReloadChanges();
    }

    /// <summary>Shows option <paramref name="index"/>; keeps and saves it unless it must be bought first.</summary>
    public void OnSelectItem(int index)
    {
        if (!partModule.IsAlive()) return;
        partModule.currentPart = index;
        partModule.UpdateVisual();
        UpdateUI();
        if (GetStoreState() != OficinaStoreUI.StoreState.RequirePurchase) Keep();
    }

    public void UpdateUI() => this.RefreshStore();

    /// <summary>Saves the shown option as the installed one; a purchase whose save failed keeps the old one.</summary>
    private void Keep()
    {
        this.Visit()?.ApplyChanges();
        if (partModule is not null && !this.PurchaseFailed()) lastInstalledPart = partModule.currentPart;
    }

    private PartItem? CurrentOption()
    {
        if (partModule is null) return null;
        int index = partModule.currentPart;
        var parts = partModule.availableParts;
        return index >= 0 && index < parts.Length ? parts[index] : null;
    }

    private string CurrentPurchaseId() => OficinaPurchaseIds.Part(partModule?.ModuleId, partModule?.currentPart ?? 0);

    private void RebuildButtons(int count)
    {
        if (buttonsContainer is null) return;
        var parent = buttonsContainer.Transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var old = parent.GetChild(i).GameObject;
            // Off the container at once, so it never holds two modules' buttons until the end of the frame.
            old.SetActive(false);
            old.Transform.SetParent(null, false);
            Destroy(old);
        }
        if (buttonPrefab is null) return;
        for (int i = 0; i < count; i++)
        {
            var item = Instantiate(buttonPrefab, parent);
            int index = i;
            item.GetComponent<Button>()?.OnClick.AddListener(() => OnSelectItem(index));
            if (item.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
