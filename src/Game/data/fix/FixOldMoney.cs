using System.Globalization;
using Engine.Logging;
using Game.Core;

namespace Game.Data.Fix;

/// <summary>Moves the money of the older save form (<c>Money</c>) into the balance, once, while the balance is still 0.</summary>
public static class FixOldMoney
{
    public static void Fix(Action? onComplete)
    {
        var user = GameDataManager.CurrentGameData.user;
        if (user.Money > 0 && user.pMoney == 0)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Moving {0} of legacy money to the balance", user.Money));
            user.pMoney = user.Money;
            user.Money = 0;
            GameDataManager.Save(false);
        }
        onComplete?.Invoke();
    }
}
