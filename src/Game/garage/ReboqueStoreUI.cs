/*
 * Shows the current trailer's name and price and passes button clicks on to the store. The store
 * calls Initialize on entering and UpdateUI after browsing or a purchase. The texts are read from
 * its CurrentTrailer each time, so the screen keeps no entry of its own.
 */
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>The trailer store's screen: the shown model's name and price and its buy button, forwarded to the store it was initialized with.</summary>
public sealed class ReboqueStoreUI : ScreenView, IScreenSignleton
{
    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public Button? buyButton;
    public Text? price;

    /// <summary>The shown trailer's name.</summary>
    public Text? trailerName;

    public ReboqueStore? store;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        // A second Awake would add the listeners again, and one click would then step two
        // trailers.
        if (bound) return;
        bound = true;
        backButton?.OnClick.AddListener(OnBack);
        nextButton?.OnClick.AddListener(OnNext);
        previousButton?.OnClick.AddListener(OnPrevious);
        buyButton?.OnClick.AddListener(OnBuy);
    }

    public void Initialize(ReboqueStore owner)
    {
        store = owner;
        Show();
        UpdateUI();
    }

    public void OnBack()
    {
        Hide();
        store?.Exit();
    }

    public void OnNext() => store?.NextTrailer();

    public void OnPrevious() => store?.PrevTrailer();

    public void OnBuy() => store?.Buy();

    public void UpdateUI()
    {
        // With no current trailer the old texts stay.
        if (store?.CurrentTrailer is not { } entry) return;
        if (price is not null) price.Content = StoreTexts.Money(entry.price);
        if (trailerName is not null) trailerName.Content = entry.previewName;
    }
}
