using System.Globalization;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;

namespace Kits.Ads;

/// <summary>
/// The advertising service stand-in. After <see cref="Initialize"/> it reports whether adverts may be shown and
/// whether an interstitial or a rewarded advert is ready, and shows one as a full-window card with a countdown
/// and a close button (<see cref="AdCard"/>). Every show calls its callback exactly once: an interstitial's when
/// the card closes, a rewarded advert's with true only when the card ran to its end. A show that cannot happen
/// (service not started, adverts off, none ready, another card up) calls back at once, so play never waits on it.
/// Only a card torn down with its world before it finished calls nothing.
/// </summary>
public static class AdService
{
    private static AdSettings? settings;
    private static AdCard? card;

    /// <summary>The service's settings: the asset "config/AdSettings" (or the defaults) once started, unless set before.</summary>
    public static AdSettings Settings
    {
        get => settings ??= new AdSettings();
        set => settings = value ?? new AdSettings();
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>A card is up now.</summary>
    public static bool IsShowing => card.IsAlive() && !card.IsFinished;

    /// <summary>Starts the service once; <paramref name="onComplete"/> runs when it has started (at once here).</summary>
    public static void Initialize(Action? onComplete)
    {
        if (!IsInitialized)
        {
            settings ??= Resources.Load<AdSettings>(AdSettings.ResourceName) ?? new AdSettings();
            IsInitialized = true;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Ads] Advert service started: adverts {0}, interstitial {1}, rewarded {2}",
                settings.canShowAds ? "allowed" : "off", Ready(settings.interstitialAvailable), Ready(settings.rewardedAvailable)));
        }
        onComplete?.Invoke();
    }

    /// <summary>False when adverts may not be shown at all.</summary>
    public static bool CanShowAds() => IsInitialized && Settings.canShowAds;

    public static bool IsInterstitialReady() => CanShowAds() && Settings.interstitialAvailable && !IsShowing;

    public static bool IsRewardedReady() => CanShowAds() && Settings.rewardedAvailable && !IsShowing;

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs once when it closes (at once when none can show).</summary>
    public static void ShowInterstitial(Action? onClosed)
    {
        if (!IsInterstitialReady())
        {
            Debug.Log("[Ads] No interstitial advert to show; going on without one");
            onClosed?.Invoke();
            return;
        }
        card = AdCard.Open(AdKind.Interstitial, Settings.interstitialSeconds, _ => onClosed?.Invoke());
    }

    /// <summary>Shows a rewarded advert; <paramref name="onFinished"/> gets true once, only when the advert ran to its end.</summary>
    public static void ShowRewarded(Action<bool>? onFinished)
    {
        if (!IsRewardedReady())
        {
            Debug.Log("[Ads] No rewarded advert to show");
            onFinished?.Invoke(false);
            return;
        }
        card = AdCard.Open(AdKind.Rewarded, Settings.rewardedSeconds, watched => onFinished?.Invoke(watched));
    }

    /// <summary>Forgets the started service, its settings and any card; for tests that start a fresh world.</summary>
    internal static void ResetForTests()
    {
        settings = null;
        card = null;
        IsInitialized = false;
    }

    private static string Ready(bool available) => available ? "ready" : "none";
}
