using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The gallery's files: the images in the skin cache, each loaded by its cache name, and downloads by web address
/// that join the gallery's list once their image is written.
/// </summary>
public sealed class SkinGallery : Singleton<SkinGallery>
{
    public string cacheFolderPath = "";

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        cacheFolderPath = SimpleSkinDownloader.CacheFolderPath;
        try { Directory.CreateDirectory(cacheFolderPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SkinGallery: the cache folder '{cacheFolderPath}' cannot be made: {e.Message}");
        }
    }

    /// <summary>Names (without ".png") of the cache's PNG files, in the folder's listing order.</summary>
    public List<string> GetCachedSkinNames()
    {
        if (!Directory.Exists(cacheFolderPath))
        {
            Debug.LogWarning("Cache folder not found at: " + cacheFolderPath + ". No skins to list.");
            return [];
        }
        return Directory.EnumerateFiles(cacheFolderPath)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
    }

    /// <summary>Loads the cached image <paramref name="textureName"/> a frame later; the callback gets null when it cannot.</summary>
    public void GetSkinTextureSavedFile(string textureName, Action<Texture?, string>? callback)
    {
        var path = Path.Combine(cacheFolderPath, textureName + ".png");
        // A name from the stored list that would leave the cache folder is not read.
        if (SkinDownloader.SafeFileName(textureName) != textureName || textureName.Length == 0 || !File.Exists(path))
        {
            Debug.LogError("Cached texture '" + textureName + "' not found at: " + path);
            callback?.Invoke(null, textureName);
            return;
        }
        StartRoutine(LoadSaved(path, textureName, callback));
    }

    /// <summary>Downloads <paramref name="url"/> into the cache; its entry joins the list once the image is written.</summary>
    public void DownloadAndSaveSkin(string url, Action<SkinDownloadResult>? completed = null)
    {
        if (SkinDownloader.Instance is not { } downloader)
        {
            Debug.LogError("SkinDownloader.Instance is null");
            return;
        }
        downloader.DownloadAndCacheTexture(url, result =>
        {
            if (result.Saved && result.TextureName is { } name) SkinGalleryData.Instance?.AddCachedSkin(name, url);
            completed?.Invoke(result);
        });
    }

    /// <summary>Takes the entry off the list; the file stays in the cache.</summary>
    public void RemoveSkin(string textureName) => SkinGalleryData.Instance?.RemoveCachedSkin(textureName);

    private static IEnumerator LoadSaved(string path, string textureName, Action<Texture?, string>? callback)
    {
        yield return null;
        byte[]? bytes = null;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Error reading file '" + path + "': " + e.Message);
        }
        Texture? texture = null;
        if (bytes is { Length: 0 }) Debug.LogError("File '" + path + "' is empty or could not be read.");
        else if (bytes is not null)
        {
            texture = SkinHttp.Decode(bytes);
            if (texture is null) Debug.LogError("Failed to load image data from '" + path + "'. It might not be a valid image file.");
            else texture.Name = textureName;
        }
        callback?.Invoke(texture, textureName);
    }
}
