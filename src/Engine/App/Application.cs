using Engine.Loop;

namespace Engine.App;

/// <summary>
/// The running application: who it is, where it runs and its data folder. <see cref="Quit"/> ends the loop after
/// the current frame and runs every component's quit callback first.
/// </summary>
public static class Application
{
    private static AppState S => EngineWorld.Require().App;

    public static string ProductName => S.Info.ProductName;
    public static string CompanyName => S.Info.CompanyName;
    public static string Version => S.Info.Version;
    public static RuntimePlatform Platform => S.Platform;
    public static bool IsBatchMode => S.BatchMode;
    public static bool IsDedicatedServer => S.Platform == RuntimePlatform.DedicatedServer;

    /// <summary>True on a phone or tablet client.</summary>
    public static bool IsMobilePlatform => S.Platform == RuntimePlatform.MobileClient;
    public static SystemLanguage SystemLanguage => S.Language;

    /// <summary>The folder for saves, preferences, logs and caches.</summary>
    public static string PersistentDataPath => S.DataPath;

    /// <summary>The folder of the designer data shipped with the game.</summary>
    public static string AssetsPath => S.AssetsPath;

    public static LaunchOptions Options => S.Options;

    public static bool IsPlaying => !S.QuitRequested;

    public static bool IsFocused => S.Focused;

    public static bool RunInBackground
    {
        get => S.RunInBackground;
        set => S.RunInBackground = value;
    }

    /// <summary>Frames per second the loop aims at; 0 or less means the loop's default.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>Raised once, after every component's quit callback, before objects are torn down.</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }

    public static void Quit() => S.QuitRequested = true;

    /// <summary>Quits as <see cref="Quit()"/> does, the process ending with <paramref name="exitCode"/> (non-zero: a failure).</summary>
    public static void Quit(int exitCode)
    {
        S.ExitCode = exitCode;
        S.QuitRequested = true;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the system's web browser. Only absolute http and https addresses are
    /// opened; anything else is refused with a warning. False when refused or when no browser could be started.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Logging.Debug.LogWarning($"Not a web address, not opened: '{url}'");
            return false;
        }
        return S.UrlOpener(uri);
    }
}
