using System.Globalization;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// Sells its amount of Marvax for a price in km points; a player short of points is told so and nothing changes.
/// A purchase whose save fails is undone and the player told so, so the balances never run ahead of the file.
/// </summary>
public sealed class MarvaxKmItem : MarvaxShopItem
{
    public const string NoKmPointsKey = "Frases.SemKmPoints";
    public const string LowBalanceKey = "Texto.SaldoInsuficiente";
    public const string BuyKey = "Texto.Comprar";
    public const string BuyWithKmPointsKey = "Texto.ComprarMarvaxUsandoKmPoints";
    public const string PurchaseNotSavedKey = "Texto.CompraNaoSalva";

    /// <summary>Price in km points.</summary>
    public int kmPrice = 1000;

    /// <summary>Shown as "+N" when above 0; not granted on top of the amount.</summary>
    public int bonus;

    /// <summary>The word after the amount: "marvaxs" for more than one, else "marvax".</summary>
    public static string CurrencyWord(int amount) => amount > 1 ? "marvaxs" : "marvax";

    public override void OnEnableItem()
    {
        string word = CurrencyWord(amount);
        if (title is not null) title.Content = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Localization.GetText(BuyKey), amount, word);
        if (label is not null) label.Content = Localization.GetText(BuyWithKmPointsKey, amount, word);
        if (getButtonText is not null) getButtonText.Content = AmountText.Of(kmPrice);
        if (bonus > 0 && countMore is not null) countMore.Content = "+" + bonus.ToString(CultureInfo.InvariantCulture);
    }

    public override void GetMarvax()
    {
        if (User.pKmPoints < kmPrice)
        {
            PopupUI.RequestPopup(Localization.GetText(NoKmPointsKey), Localization.GetText(LowBalanceKey), PopupUI.PopupStyle.Confirm);
            return;
        }
        User.pKmPoints -= kmPrice;
        User.pMarvaxs += amount;
        if (GameDataManager.SaveGame(true, reportFailure: false)) return;
        User.pKmPoints += kmPrice;
        User.pMarvaxs -= amount;
        PopupUI.ErrorMessage(Localization.GetText(PurchaseNotSavedKey), null);
    }

}
