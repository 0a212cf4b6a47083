using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;

namespace Game.Tests.Garage.Skins;

/// <summary>
/// A headless world with the skin services on one object, the skin server's address set to <paramref name="baseAddress"/>
/// (none when null), a log capture, and helpers that wait for a download's callback.
/// </summary>
internal sealed class SkinRig : IDisposable
{
    public SkinRig(string? baseAddress, float timeoutSeconds = 30f, string? dataPath = null, LaunchOptions? options = null)
    {
        Game = new GameTestWorld(options, dataPath);
        Log = new LogCapture();
        Resources.RegisterAsset(SkinServerSettings.ResourceName,
            () => new SkinServerSettings { baseAddress = baseAddress ?? "", requestTimeoutSeconds = timeoutSeconds });
        var skins = new GameObject("Skins");
        Downloader = skins.AddComponent<SimpleSkinDownloader>();
        Gallery = skins.AddComponent<SkinDownloader>();
        Data = skins.AddComponent<SkinGalleryData>();
        Files = skins.AddComponent<SkinGallery>();
    }

    public GameTestWorld Game { get; }
    public LogCapture Log { get; }
    public SimpleSkinDownloader Downloader { get; }
    public SkinDownloader Gallery { get; }
    public SkinGalleryData Data { get; }
    public SkinGallery Files { get; }

    public string CacheFolder => SimpleSkinDownloader.CacheFolderPath;

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Runs <paramref name="start"/> with a callback and steps frames until the callback was called.</summary>
    public Texture? Await(Action<Action<Texture?>> start, string what)
    {
        bool done = false;
        Texture? result = null;
        start(t => { result = t; done = true; });
        Game.StepUntil(() => done, what);
        return result;
    }

    public Texture? GetSkin(string code) => Await(done => Downloader.GetSkinTexture(code, done), $"the skin '{code}'");

    public Texture? DownloadSkin(string code) => Await(done => Downloader.DownloadSkinTexture(code, done), $"the skin '{code}' (not cached)");

    /// <summary>A gallery download through <see cref="SkinGallery.DownloadAndSaveSkin"/>, waited for to its end.</summary>
    public SkinDownloadResult GalleryDownload(string url)
    {
        SkinDownloadResult? result = null;
        Files.DownloadAndSaveSkin(url, r => result = r);
        Game.StepUntil(() => result is not null, $"the gallery download of {url}");
        return result!;
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
