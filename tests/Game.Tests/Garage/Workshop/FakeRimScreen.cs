using Engine.Objects;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// A rim screen for the workshop's own runs: it shows the given rim on the wheel module it opens for, asks the
/// rim's catalogue price until the item "{module}_wheel_{rim}" is bought, and on leaving keeps a bought or free rim
/// and puts anything else back.
/// </summary>
internal sealed class FakeRimScreen : ModuleScreenBase
{
    public int rim = 1;
    public WheelModule? module;

    private string ItemId => $"{module!.ModuleId}_wheel_{rim}";

    public static FakeRimScreen AddTo(OficinaCanvas canvas)
    {
        var go = new GameObject("FakeRimScreen");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<FakeRimScreen>();
        go.SetActive(true);
        canvas.moduleScreens.Insert(0, screen);
        return screen;
    }

    public override bool CanShowForModule(ModuleBase candidate) => candidate is WheelModule;

    public override void InitializeForModule(ModuleBase candidate)
    {
        module = (WheelModule)candidate;
        module.currentWheel = rim;
        module.UpdateVisual();
        oficinaCanvas?.store?.UpdateUI();
    }

    public override OficinaStoreUI.StoreState GetStoreState() =>
        module is null || GetPrice() == 0 || oficinaCanvas!.oficinaInstance!.HasPurchasedItem(ItemId)
            ? OficinaStoreUI.StoreState.None
            : OficinaStoreUI.StoreState.RequirePurchase;

    public override int GetPrice() => module?.wheelsDefinition?.wheels[rim].price ?? 0;

    public override void OnPurchase()
    {
        var visit = oficinaCanvas!.oficinaInstance!;
        visit.PurchaseItem(ItemId);
        visit.ApplyChanges();
        oficinaCanvas.store?.UpdateUI();
    }

    public override void Hide()
    {
        base.Hide();
        var visit = oficinaCanvas?.oficinaInstance;
        if (module is not null && visit is not null)
        {
            if (GetStoreState() == OficinaStoreUI.StoreState.None) visit.ApplyChanges();
            else visit.ReloadChanges();
        }
        module = null;
    }
}
