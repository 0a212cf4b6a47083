namespace Game.Core;

/// <summary>
/// Start-up hook of the advert display helper. The adverts are shown directly by the screens that offer them, so it
/// holds nothing but its place among the start-up hooks.
/// </summary>
public sealed class MobileAd : GameInitialize
{
    /// <summary>Nothing listens for the service's start here.</summary>
    public void OnInitialized()
    {
    }
}
