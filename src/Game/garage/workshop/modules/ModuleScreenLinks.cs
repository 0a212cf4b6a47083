using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>What a module screen reaches through the workshop canvas that opened it: the visit and the store strip.</summary>
internal static class ModuleScreenLinks
{
    /// <summary>The running visit, or null while the screen is not shown through a canvas.</summary>
    public static OficinaInstanceBase? Visit(this ModuleScreenBase screen) => screen.oficinaCanvas?.oficinaInstance;

    /// <summary>Lets the store strip read the screen's state and price again.</summary>
    public static void RefreshStore(this ModuleScreenBase screen) => screen.oficinaCanvas?.store?.UpdateUI();

    /// <summary>True when a purchase under way could not be saved (the strip then puts the record back).</summary>
    public static bool PurchaseFailed(this ModuleScreenBase screen) => screen.Visit() is { InPurchase: true, PurchaseSaveFailed: true };
}
