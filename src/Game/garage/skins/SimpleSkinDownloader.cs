using System.Collections;
using Engine.App;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Storage;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// Skin textures by skin code: read from the skin cache ("cache_skins" in the data folder) when there, otherwise
/// downloaded from the skin server (its base address + "/storage/skins/" + code, trying each extension in turn).
/// <see cref="GetSkinTexture"/> keeps a download in the cache as PNG; <see cref="DownloadSkinTexture"/> never writes
/// it. A code outside the skin-code rule is refused with one warning and no request; a dedicated server answers
/// null at once. Every request completes with its own callback, on the main thread.
/// </summary>
public sealed class SimpleSkinDownloader : ChildSingleton<SimpleSkinDownloader>
{
    public const string CacheFolderName = "cache_skins";
    public const string SkinsPath = "/storage/skins/";

    public string[] extensions = [".png", ".jpg", ".jpeg"];

    public static string CacheFolderPath => Path.Combine(Application.PersistentDataPath, CacheFolderName);

    /// <summary>The skin of <paramref name="urlCode"/> from the cache, or downloaded and cached; null when none was obtained.</summary>
    public void GetSkinTexture(string? urlCode, Action<Texture?>? onComplete) => Fetch(urlCode, keepInCache: true, onComplete);

    /// <summary>The same as <see cref="GetSkinTexture"/>, but a download is not written to the cache.</summary>
    public void DownloadSkinTexture(string? urlCode, Action<Texture?>? onComplete) => Fetch(urlCode, keepInCache: false, onComplete);

    private void Fetch(string? urlCode, bool keepInCache, Action<Texture?>? onComplete)
    {
        if (Application.IsDedicatedServer)
        {
            onComplete?.Invoke(null);
            return;
        }
        if (!SkinCodes.IsValid(urlCode))
        {
            Debug.LogWarning(SkinCodes.Refusal(urlCode));
            onComplete?.Invoke(null);
            return;
        }
        StartRoutine(Load(urlCode!, keepInCache, onComplete));
    }

    private IEnumerator Load(string code, bool keepInCache, Action<Texture?>? onComplete)
    {
        var cached = Path.Combine(CacheFolderPath, code + ".png");
        var texture = ReadCache(cached);
        if (texture is null)
        {
            var baseAddress = SkinServerSettings.Current.BaseAddressOrNull();
            if (baseAddress is null)
            {
                Debug.LogError($"SimpleSkinDownloader: no skin server address is set ('{SkinServerSettings.ResourceName}', baseAddress); the skin '{code}' cannot be downloaded");
                onComplete?.Invoke(null);
                yield break;
            }
            var address = baseAddress + SkinsPath + Uri.EscapeDataString(code);
            var timeout = SkinServerSettings.Current.RequestTimeout;
            foreach (var extension in extensions)
            {
                var url = code.Contains(extension, StringComparison.Ordinal) ? address : address + Uri.EscapeDataString(extension);
                var request = SkinHttp.GetTextureAsync(new Uri(url), timeout);
                yield return new WaitUntil(() => request.IsCompleted);
                var reply = request.Result;
                if (reply.Texture is not null)
                {
                    texture = reply.Texture;
                    break;
                }
                Debug.Log($"SimpleSkinDownloader: {url}: {(reply.Succeeded ? "not an image" : reply.Error)}");
            }
            if (texture is null)
            {
                Debug.LogError("Falha ao baixar a skin com o código: " + code);
                onComplete?.Invoke(null);
                yield break;
            }
            if (keepInCache) WriteCache(cached, texture);
        }
        texture.Name = code;
        onComplete?.Invoke(texture);
    }

    private static Texture? ReadCache(string path)
    {
        try
        {
            // Reading makes no folder: the cache appears with the first skin written to it.
            if (!File.Exists(path)) return null;
            Debug.Log("Skin carregada do arquivo: " + path);
            if (SkinHttp.Decode(File.ReadAllBytes(path)) is { } texture) return texture;
            Debug.LogWarning($"SimpleSkinDownloader: the cached skin '{path}' is no readable image; downloading it again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"SimpleSkinDownloader: the skin cache '{path}' cannot be read ({e.Message}); downloading the skin");
        }
        return null;
    }

    private static void WriteCache(string path, Texture texture)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, texture.EncodeToPNG());
            Debug.Log("Skin baixada e salva em: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SimpleSkinDownloader: the skin could not be written to '{path}': {e.Message}");
        }
    }
}
