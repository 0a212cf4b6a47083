using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>The legacy workshop's buy-and-install strip, shared by every module screen.</summary>
public sealed class OficinaElementsUI : Component
{
    /// <summary>The strip's widgets: buy, install, the price and the installed mark.</summary>
    public struct BuyAndInstall
    {
        public Button? buy;
        public Button? install;
        public Text? price;
        public Image? installed;
    }

    public BuyAndInstall buyAndInstall;
}
