using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>The stores sub-menu of the pause menu; the soft-currency store opens over the pause panel.</summary>
public sealed class StoreOptionsPauseMenu : PauseMenuSubScreenPopup
{
    public Button? marvaxsStoreButton;

    public override void RegisterButtons()
    {
        base.RegisterButtons();
        marvaxsStoreButton?.OnClick.AddListener(OnMarvaxsStoreButtonClicked);
    }

    public void OnMarvaxsStoreButtonClicked()
    {
        Hide();
        UIManager.GetScreen<MarvaxStorePanel>()?.Show();
    }
}
