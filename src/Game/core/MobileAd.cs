namespace Game.Core;

/// <summary>Start-up hook of the advert display helper.</summary>
public sealed class MobileAd : Game.Core.GameInitialize
{
}
