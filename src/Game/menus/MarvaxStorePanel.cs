using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The soft-currency store, opened from the main menu and from the pause menu's store options. Its items are the
/// item components active under it when it first opens, kept in hierarchy order; each opening and closing is
/// passed on to every item.
/// </summary>
public sealed class MarvaxStorePanel : ScreenView, IScreenSignleton
{
    public Button? closeButton;

    public readonly List<MarvaxShopItem> marvaxShopItems = new();

    private bool bound;

    public bool IsOpened { get; private set; }

    protected override void Start()
    {
        if (bound) return;
        bound = true;
        closeButton?.OnClick.AddListener(Hide);
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        IsOpened = true;
        if (marvaxShopItems.Count == 0) marvaxShopItems.AddRange(GetComponentsInChildren<MarvaxShopItem>());
        foreach (var item in marvaxShopItems) item.OnEnableItem();
    }

    public override void Hide()
    {
        base.Hide();
        IsOpened = false;
        foreach (var item in marvaxShopItems) item.OnDisableItem();
    }
}
