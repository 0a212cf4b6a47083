namespace Engine.App;

public enum RuntimePlatform
{
    /// <summary>The desktop game client, windowed or in batch mode.</summary>
    DesktopClient,

    /// <summary>The headless dedicated server build (always batch mode).</summary>
    DedicatedServer,

    /// <summary>
    /// A phone or tablet client. The desktop build never reports it; the game's phone-only rules (frame-rate cap,
    /// battery saving, interstitial adverts) run when a world is set to it.
    /// </summary>
    MobileClient,
}
