namespace Game.Core;

/// <summary>The player and the balances. Money, soft currency and points are whole numbers.</summary>
public sealed class UserData
{
    /// <summary>The text form of a random GUID, made for a new game.</summary>
    public string? UserUID;
    public string? UserName;

    /// <summary>The balance of the older save form; the repair at start-up moves it into <see cref="pMoney"/>.</summary>
    public int Money;
    public int pMoney;
    public int pMarvaxs = 5;
    public int pKmPoints;

    /// <summary>Rewarded adverts watched in the current cycle of the normal soft-currency item.</summary>
    public short _shop_marvax_watchAdCount;
    public DateTime _shop_marvax_lastWatchAdTime;
    public short _shop_marvax_watchAdCountGold;
    public DateTime _shop_marvax_lastWatchAdTimeGold;
}
