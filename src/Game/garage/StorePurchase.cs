using Engine.Logging;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// One store's purchases, one at a time: the owned check, the balance check, the confirmation, the balance tested
/// again when it is answered, then the balance lowered, the item added and both written in one save. A save that
/// cannot be written puts the balance and the inventory back as they were and says so in an error popup instead
/// of the success text. A price of 0 or below is completed at once and never touches the balance. While a
/// confirmation, an advert or a purchase is pending, further presses are ignored.
/// </summary>
public sealed class StorePurchase
{
    /// <summary>A confirmation, an advert or a purchase is under way: presses are ignored.</summary>
    public bool IsPending { get; private set; }

    /// <summary>Starts a purchase unless one is pending.</summary>
    public void Buy(StoreOrder order)
    {
        if (IsPending) return;
        if (order.alreadyOwned)
        {
            PopupUI.WarningMessage(Localization.GetText(order.alreadyOwnedKey), null, false);
            return;
        }
        if (order.price <= 0)
        {
            Complete(order);
            return;
        }
        if (order.getBalance() < order.price)
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.NotEnoughBalance), null, false);
            return;
        }
        IsPending = true;
        PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), order.ConfirmationText, () => Confirm(order), () => IsPending = false,
            PopupUI.PopupStyle.ConfirmAndCancel);
    }

    /// <summary>Marks an advert or another step outside the popups as pending; <see cref="Release"/> ends it.</summary>
    public bool TryHold()
    {
        if (IsPending) return false;
        IsPending = true;
        return true;
    }

    public void Release() => IsPending = false;

    private void Confirm(StoreOrder order)
    {
        IsPending = false;
        if (order.getBalance() < order.price)
        {
            PopupUI.WarningMessage(Localization.GetText(StoreTexts.NotEnoughBalance), null, false);
            return;
        }
        Complete(order);
    }

    private static void Complete(StoreOrder order)
    {
        int before = order.getBalance();
        if (order.price > 0) order.setBalance(before - order.price);
        var undo = order.add();
        if (!GameDataManager.SaveGame(true, reportFailure: false))
        {
            undo();
            if (order.price > 0) order.setBalance(before);
            order.refresh?.Invoke();
            Debug.LogWarning($"[Store] The purchase of '{order.itemName}' could not be saved; the balance and the inventory are as they were");
            PopupUI.ErrorMessage(Localization.GetText(GameDataManager.SaveFailedKey), null);
            return;
        }
        order.refresh?.Invoke();
        var success = Localization.GetText(order.successKey);
        PopupUI.WarningMessage(success, null, false);
        if (order.logSuccess) Debug.Log("Ta chamando o popup com o texto: " + success);
    }
}

/// <summary>What one purchase is: the item, its price and balance, the texts, how to add it and how to take it back.</summary>
public sealed class StoreOrder
{
    public string itemName = "";
    public int price;

    /// <summary>The price as the confirmation shows it.</summary>
    public string priceText = "";

    public required Func<int> getBalance;
    public required Action<int> setBalance;

    /// <summary>Adds the item and returns the step that takes it back out.</summary>
    public required Func<Action> add;

    public bool alreadyOwned;
    public string alreadyOwnedKey = "";
    public string confirmationKey = "";
    public string successKey = "";
    public bool logSuccess;

    /// <summary>Runs after the purchase was written, or undone.</summary>
    public Action? refresh;

    public string ConfirmationText => Localization.GetText(confirmationKey, itemName, "\n", priceText);
}
