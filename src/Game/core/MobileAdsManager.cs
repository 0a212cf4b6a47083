namespace Game.Core;

/// <summary>Start-up hook of the advertising service.</summary>
public sealed class MobileAdsManager : Game.Core.GameInitialize
{
}
