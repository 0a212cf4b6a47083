using Engine.Objects;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// A module screen for the workshop's own tests: it takes the suspension, offers its option at a set price and
/// store state, and on a purchase does what the real screens do (record the item, raise the suspension, apply).
/// </summary>
internal sealed class FakeModuleScreen : ModuleScreenBase
{
    public const string ItemId = "suspensao_0";

    public OficinaStoreUI.StoreState state = OficinaStoreUI.StoreState.RequirePurchase;
    public int price = 2500;
    public SuspensionModule? module;
    public int purchases;

    /// <summary>Keep the shown height on leaving (a free change) instead of putting the record's back.</summary>
    public bool applyOnHide;

    /// <summary>Runs inside the purchase, after the item was recorded and before the apply.</summary>
    public Action? duringPurchase;

    public static FakeModuleScreen AddTo(OficinaCanvas canvas)
    {
        var go = new GameObject("FakeModuleScreen");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<FakeModuleScreen>();
        go.SetActive(true);
        canvas.moduleScreens.Insert(0, screen);
        return screen;
    }

    public override bool CanShowForModule(ModuleBase candidate) => candidate is SuspensionModule;

    public override void InitializeForModule(ModuleBase candidate)
    {
        module = (SuspensionModule)candidate;
        module.frontHeight = 1f;
        module.UpdateVisual();
        oficinaCanvas?.store?.UpdateUI();
    }

    public override OficinaStoreUI.StoreState GetStoreState() => module is null ? OficinaStoreUI.StoreState.None : state;

    public override int GetPrice() => module is null ? 0 : price;

    public override void OnPurchase()
    {
        purchases++;
        var visit = oficinaCanvas!.oficinaInstance!;
        visit.PurchaseItem(ItemId);
        duringPurchase?.Invoke();
        visit.ApplyChanges();
    }

    public override void Hide()
    {
        base.Hide();
        if (module is not null && applyOnHide) oficinaCanvas?.oficinaInstance?.ApplyChanges();
        else oficinaCanvas?.oficinaInstance?.ReloadChanges();
        module = null;
    }
}
