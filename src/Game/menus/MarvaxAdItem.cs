using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;
using Kits.Ads;

namespace Game.Menus;

/// <summary>
/// Grants its amount for each rewarded advert watched, up to <see cref="maxAdsPerCycle"/> adverts; then it waits
/// <see cref="cooldownHours"/> counted from the last advert. Items with a cooldown above 12 hours ("gold") keep
/// their own pair of saved counters, apart from the normal ones. A last-advert time ahead of the clock (the clock
/// was set back) is brought back to now, so the wait is never longer than the cooldown.
/// </summary>
public sealed class MarvaxAdItem : MarvaxShopItem
{
    public const double GoldAboveHours = 12;
    public const string CountdownKey = "Loja.VolteEm";
    public const string AdsOffKey = "Texto.AnuncioNaoCarregado";
    public const string NoAdReadyKey = "Texto.ErroExibirAnuncio";
    public const string AdNotFinishedKey = "Texto.ErroResgatarRecompensa";
    public const string CongratulationsKey = "Texto.Parabens";
    public const string RewardedKey = "Texto.RecompensaResgatadaComSucesso";
    public const string ErrorTitleKey = "Texto.Erro";

    public int maxAdsPerCycle = 10;
    public double cooldownHours = 12;
    public GameObject? timerBox;
    public GameObject? watchAdButton;
    public Text? adCount;
    public Text? timerText;
    public GameObject? blockWithMultiplayerRelay;

    public short watchedAds;

    /// <summary>The figures the counter text shows, so it is formatted only when they change.</summary>
    private (short watched, int max) shownCount = (-1, -1);
    private string? shownText;
    public DateTime lastAdTime;
    public bool canWatchAds;
    public bool isEnabled;

    /// <summary>The clock of every advert item, in UTC; tests set their own.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public bool IsGold => cooldownHours > GoldAboveHours;

    internal static void ResetForTests() => UtcNow = () => DateTime.UtcNow;

    public override void OnEnableItem()
    {
        isEnabled = true;
        if (IsGold)
        {
            watchedAds = User._shop_marvax_watchAdCountGold;
            lastAdTime = User._shop_marvax_lastWatchAdTimeGold;
        }
        else
        {
            watchedAds = User._shop_marvax_watchAdCount;
            lastAdTime = User._shop_marvax_lastWatchAdTime;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2:O}", IsGold ? "Marvax Gold ad" : "Marvax ad", watchedAds, lastAdTime));
        var now = UtcNow();
        if (lastAdTime > now)
        {
            Debug.LogWarning($"[Marvax] The last advert time {lastAdTime:O} is ahead of the clock; counting the wait from now");
            lastAdTime = now;
            StorePair();
            GameDataManager.SaveGame(false);
        }
        CheckAdAvailability();
    }

    public override void OnDisableItem() => isEnabled = false;

    public void CheckAdAvailability()
    {
        double hoursSince = (UtcNow() - lastAdTime).TotalHours;
        if (hoursSince < cooldownHours) canWatchAds = watchedAds < maxAdsPerCycle;
        else if (!canWatchAds) ResetCycle();
        if (GetButton is not null) GetButton.Interactable = canWatchAds;
        timerBox?.SetActive(!canWatchAds);
    }

    /// <summary>Stamps the last-advert time with now, stores the count and the time in the item's pair and saves with notification.</summary>
    public void SaveAdCount()
    {
        lastAdTime = UtcNow();
        StorePair();
        GameDataManager.SaveGame(true);
    }

    /// <summary>The wait left, never more than the cooldown.</summary>
    public TimeSpan Remaining()
    {
        var cooldown = TimeSpan.FromHours(cooldownHours);
        var remaining = lastAdTime + cooldown - UtcNow();
        return remaining > cooldown ? cooldown : remaining;
    }

    /// <summary>The countdown with the whole hours left (beyond 24 when a gold item waits longer), minutes and seconds.</summary>
    public static string Countdown(TimeSpan remaining) =>
        Localization.GetText(CountdownKey, (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);

    protected override void Update()
    {
        if (isEnabled && !StepWhileShown()) return;
        if (adCount is not null && ((watchedAds, maxAdsPerCycle) != shownCount || !ReferenceEquals(adCount.Content, shownText)))
        {
            shownCount = (watchedAds, maxAdsPerCycle);
            adCount.Content = shownText = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", watchedAds, maxAdsPerCycle);
        }
    }

    public override void GetMarvax()
    {
        if (!AdService.CanShowAds())
        {
            PopupUI.RequestPopup(Localization.GetText(ErrorTitleKey), Localization.GetText(AdsOffKey), PopupUI.PopupStyle.Confirm);
            return;
        }
        if (!AdService.IsRewardedReady())
        {
            PopupUI.RequestPopup(Localization.GetText(ErrorTitleKey), Localization.GetText(NoAdReadyKey), PopupUI.PopupStyle.Confirm);
            return;
        }
        AdService.ShowRewarded(watched =>
        {
            if (watched) OnSucessAd();
            else PopupUI.RequestPopup(Localization.GetText(ErrorTitleKey), Localization.GetText(AdNotFinishedKey), PopupUI.PopupStyle.Confirm);
        });
    }

    public void OnSucessAd()
    {
        watchedAds++;
        lastAdTime = UtcNow();
        StorePair();
        bool saved = ApplyMarvax(amount);
        if (watchedAds >= maxAdsPerCycle)
        {
            watchedAds = (short)maxAdsPerCycle;
            canWatchAds = false;
        }
        CheckAdAvailability();
        // A failed save has shown its error popup; the congratulations would replace it.
        if (!saved) return;
        PopupUI.RequestPopup(Localization.GetText(CongratulationsKey),
            Localization.GetText(RewardedKey) + string.Format(CultureInfo.InvariantCulture, "\n+{0} Marvaxs", amount), PopupUI.PopupStyle.Confirm);
    }

    /// <summary>The shown item's frame; false when the frame ends before the count text.</summary>
    private bool StepWhileShown()
    {
        blockWithMultiplayerRelay?.SetActive(GameNetwork.Manager is { } network && network.ClientManager.Started);
        watchAdButton?.SetActive(canWatchAds);
        var remaining = Remaining();
        if (remaining <= TimeSpan.Zero)
        {
            if (canWatchAds) return false;
            ResetCycle();
            CheckAdAvailability();
            return false;
        }
        if (timerText is not null) timerText.Content = Countdown(remaining);
        return true;
    }

    private void ResetCycle()
    {
        watchedAds = 0;
        canWatchAds = true;
        SaveAdCount();
    }

    private void StorePair()
    {
        if (IsGold)
        {
            User._shop_marvax_watchAdCountGold = watchedAds;
            User._shop_marvax_lastWatchAdTimeGold = lastAdTime;
        }
        else
        {
            User._shop_marvax_watchAdCount = watchedAds;
            User._shop_marvax_lastWatchAdTime = lastAdTime;
        }
    }
}
