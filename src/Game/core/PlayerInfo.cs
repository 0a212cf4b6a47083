using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// The player's name, money, soft currency and km points on a screen, from the saved progress: refreshed when
/// enabled, when the progress loads and after every save (not on unsaved changes).
/// </summary>
public sealed class PlayerInfo : Component
{
    public Text? playerName;
    public Text? playerMoney;
    public Text? playerMarvax;
    public Text? playerKmPoint;

    protected override void OnEnable()
    {
        GameDataManager.OnLoadGame += OnChangeGameData;
        GameDataManager.OnSaveGame += OnChangeGameData;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        GameDataManager.OnLoadGame -= OnChangeGameData;
        GameDataManager.OnSaveGame -= OnChangeGameData;
    }

    public void OnChangeGameData() => UpdateUI();

    public void UpdateUI()
    {
        var user = GameDataContent.gameData?.user;
        if (user is null) return;
        if (playerName is not null) playerName.Content = user.UserName ?? "";
        if (playerMoney is not null) playerMoney.Content = "$ " + AmountText.Of(user.pMoney);
        if (playerMarvax is not null) playerMarvax.Content = user.pMarvaxs.ToString(CultureInfo.InvariantCulture);
        if (playerKmPoint is not null) playerKmPoint.Content = AmountText.Of(user.pKmPoints);
    }
}
