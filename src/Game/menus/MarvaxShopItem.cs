using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// One offer of the soft-currency store: an amount of Marvax and the button that gets it. The button runs the
/// derived item's <see cref="GetMarvax"/>; every grant changes the live progress and writes the save file at once.
/// </summary>
public class MarvaxShopItem : Component
{
    public Text? title;
    public Text? label;
    public Text? countMore;
    public Text? getButtonText;
    public Button? GetButton;

    /// <summary>Soft currency granted by the item.</summary>
    public int amount;

    private bool bound;

    /// <summary>The store screen this item belongs to.</summary>
    public MarvaxStorePanel? marvaxStorePanel => UIManager.GetScreen<MarvaxStorePanel>();

    protected static UserData User => GameDataManager.CurrentGameData.user;

    protected override void Awake()
    {
        if (bound) return;
        bound = true;
        GetButton?.OnClick.AddListener(GetMarvax);
    }

    public virtual void OnEnableItem() { }

    public virtual void OnDisableItem() { }

    public virtual void GetMarvax() { }

    /// <summary>
    /// Adds <paramref name="count"/> to the balance and saves with notification; true when the save was written
    /// (otherwise the grant stays in play for the next save and the player has been told).
    /// </summary>
    public bool ApplyMarvax(int count)
    {
        User.pMarvaxs += count;
        return GameDataManager.SaveGame(true);
    }
}
