using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>A plain truck-store screen for scenes that lay one out: its widgets, its store and the screen shown on leaving; it acts as any screen.</summary>
public sealed class VehicleStorePanel : ScreenView, IScreenSignleton
{
    public Button? nextButton;
    public Button? previousButton;
    public Button? buyButton;
    public Button? alugarButton;
    public Button? exitButton;
    public Text? price;
    public VehicleStore? store;
    public VehicleInfoSpecs? vehicleInfoSpecs;
    public ScreenView? OnExitOpenScreen;
}
