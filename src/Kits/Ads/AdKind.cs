namespace Kits.Ads;

/// <summary>The two kinds of advert the service shows.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}
