using Engine.Assets;

namespace Kits.Ads;

/// <summary>
/// What the advert stand-in offers (a data asset, "config/AdSettings" under the assets folder; these defaults
/// when absent): whether adverts may be shown at all, whether an interstitial and a rewarded advert are ready,
/// and how long each card runs. Tests set <see cref="AdService.Settings"/> to switch adverts off.
/// </summary>
public sealed class AdSettings : DataAsset
{
    public const string ResourceName = "config/AdSettings";

    public bool canShowAds = true;
    public bool interstitialAvailable = true;
    public bool rewardedAvailable = true;

    /// <summary>Seconds of real time an interstitial card stays up before it closes by itself.</summary>
    public float interstitialSeconds = 3f;

    /// <summary>Seconds of real time a rewarded card must run to count as watched.</summary>
    public float rewardedSeconds = 5f;
}
