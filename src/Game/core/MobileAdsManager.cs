using Kits.Ads;

namespace Game.Core;

/// <summary>Start-up hook of the advertising service: starts it once at launch. Nothing waits for the start to complete.</summary>
public sealed class MobileAdsManager : GameInitialize
{
    public override void OnInitGame() => AdService.Initialize(OnInitialize);

    /// <summary>The service's start completion: nothing waits on it, so nothing happens here.</summary>
    public void OnInitialize()
    {
    }
}
