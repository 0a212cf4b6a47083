using Game.Core;
using Game.Garage;

namespace Game.Oficina;

/// <summary>
/// Base of the workshop's module screens. The workshop canvas shows one with itself as data, then hands it the
/// module to edit; while it has none it answers <see cref="OficinaStoreUI.StoreState.None"/> and a price of 0.
/// </summary>
public class ModuleScreenBase : ScreenView
{
    /// <summary>The workshop canvas that opened this screen, or null while it is not shown through one.</summary>
    public OficinaCanvas? oficinaCanvas;

    /// <summary>The base show, then keeps the canvas when <paramref name="data"/> is one (anything else clears it).</summary>
    public override void Show(object? data = null)
    {
        base.Show(data);
        oficinaCanvas = data as OficinaCanvas;
    }

    /// <summary>Takes the module this screen edits from now on.</summary>
    public virtual void InitializeForModule(ModuleBase module) { }

    /// <summary>Whether this screen edits modules of this kind; the canvas opens the first screen that accepts.</summary>
    public virtual bool CanShowForModule(ModuleBase module) => true;

    /// <summary>What the store strip offers for the option shown.</summary>
    public virtual OficinaStoreUI.StoreState GetStoreState() => OficinaStoreUI.StoreState.None;

    /// <summary>The store strip has taken the price: record the purchase, apply and save.</summary>
    public virtual void OnPurchase() { }

    /// <summary>The price of the option shown, in money.</summary>
    public virtual int GetPrice() => 0;
}
