using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>A plain trailer-store screen for scenes that lay one out: its widgets, its store and the screen shown on leaving; it acts as any screen.</summary>
public sealed class ReboqueStorePanel : ScreenView, IScreenSignleton
{
    public Button? nextButton;
    public Button? previousButton;
    public Button? buyButton;
    public Button? exitButton;
    public Text? price;
    public ReboqueStore? store;
    public ScreenView? OnExitOpenScreen;
}
