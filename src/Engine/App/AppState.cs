namespace Engine.App;

/// <summary>Per-world application state behind the static <see cref="Application"/>.</summary>
public sealed class AppState
{
    public AppState(AppInfo info, LaunchOptions options, string dataPath, string assetsPath, SystemLanguage language)
    {
        Info = info;
        Options = options;
        DataPath = dataPath;
        AssetsPath = assetsPath;
        Language = language;
        Platform = options.Server ? RuntimePlatform.DedicatedServer : RuntimePlatform.DesktopClient;
        BatchMode = options.Headless;
    }

    public AppInfo Info { get; }
    public LaunchOptions Options { get; }
    public string DataPath { get; }
    public string AssetsPath { get; }
    public SystemLanguage Language { get; set; }
    public RuntimePlatform Platform { get; set; }
    public bool BatchMode { get; set; }
    public bool RunInBackground { get; set; }
    public bool Focused { get; internal set; } = true;
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; internal set; }

    /// <summary>The exit code the loop returns once it ends.</summary>
    public int ExitCode { get; internal set; }

    /// <summary>What <see cref="Application.OpenURL"/> hands a checked address to: the system browser by default.</summary>
    public Func<Uri, bool> UrlOpener { get; set; } = SystemBrowser.Open;

    internal event Action? Quitting;

    internal void RaiseQuitting() => Quitting?.Invoke();
}
