namespace Engine.App;

public enum RuntimePlatform
{
    /// <summary>The desktop game client, windowed or in batch mode.</summary>
    DesktopClient,

    /// <summary>The headless dedicated server build (always batch mode).</summary>
    DedicatedServer,
}
