using Game.Multiplayer;

namespace Game.Garage;

// The legacy workshop's end-of-visit event lives with the customization systems that follow it, so that they build
// before and without the rest of the workshop.
public sealed partial class OficinaManager
{
    /// <summary>Raised at the end of a legacy workshop visit with the system that was customized.</summary>
    public static event Action<VehicleCustomizationSystem>? OnApplyCustomization;

    /// <summary>Tells every live legacy system that <paramref name="system"/> was customized; one failing follower stops no other.</summary>
    public static void RaiseApplyCustomization(VehicleCustomizationSystem system) =>
        SafeRaise.Raise(OnApplyCustomization, system, "[OficinaManager] OnApplyCustomization handler");

    internal static void ResetApplyEventForTests() => OnApplyCustomization = null;
}
