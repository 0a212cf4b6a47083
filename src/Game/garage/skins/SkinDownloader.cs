using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Storage;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// Downloads images by web address for the skin gallery: into the skin cache as PNG under a name taken from the
/// reply's "Content-Disposition", the address or a random one (<see cref="DownloadAndCacheTexture"/>), or only handed
/// to a callback (<see cref="DownloadAndCallbackTexture"/>). Only http and https addresses are requested; each
/// download reports to its own completion as well as to the shared events.
/// </summary>
public sealed class SkinDownloader : Singleton<SkinDownloader>
{
    /// <summary>The longest cache name kept; a longer one takes a random name.</summary>
    public const int MaxFileNameLength = 100;

    /// <summary>Raised at the end of every download that got a reply: texture (or null), cache name, address, and true when nothing was saved.</summary>
    public static event Action<Texture?, string, string, bool>? OnDownloadComplete;

    public static event Action<string>? OnDownloadError;

    /// <summary>The gallery download of <paramref name="textureUrl"/>; <paramref name="completed"/> hears how this one request ended.</summary>
    public void DownloadAndCacheTexture(string? textureUrl, Action<SkinDownloadResult>? completed = null)
    {
        var url = textureUrl ?? "";
        if (!IsWebAddress(url, out var address))
        {
            Fail(url, $"Error downloading texture from '{url}': only http and https addresses are downloaded",
                $"Failed to download from '{url}': only http and https addresses are downloaded", completed);
            return;
        }
        StartRoutine(DownloadAndCache(url, address, completed));
    }

    /// <summary>Downloads the texture of <paramref name="textureUrl"/> without caching it and hands it to <paramref name="callback"/>.</summary>
    public void DownloadAndCallbackTexture(string? textureUrl, Action<Texture>? callback)
    {
        var url = textureUrl ?? "";
        if (!IsWebAddress(url, out var address))
        {
            Debug.LogError("Error downloading texture: only http and https addresses are downloaded");
            OnDownloadError?.Invoke("Failed to download: only http and https addresses are downloaded");
            return;
        }
        StartRoutine(DownloadAndCallback(url, address, callback));
    }

    private IEnumerator DownloadAndCache(string url, Uri address, Action<SkinDownloadResult>? completed)
    {
        var folder = SimpleSkinDownloader.CacheFolderPath;
        Debug.Log($"Starting download from '{url}'...");
        var request = SkinHttp.GetTextureAsync(address, SkinServerSettings.Current.RequestTimeout);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Succeeded)
        {
            Fail(url, $"Error downloading texture from '{url}': {reply.Error}", $"Failed to download from '{url}': {reply.Error}", completed);
            yield break;
        }
        var name = CacheName(url, reply.ContentDisposition);
        var path = Path.Combine(folder, name + ".png");
        bool saved = false;
        if (reply.Texture is { } texture)
        {
            texture.Name = name;
            Debug.Log($"Texture '{name}' downloaded successfully!");
            try
            {
                Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(path, texture.EncodeToPNG());
                saved = true;
                Debug.Log($"Texture '{name}' saved to: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Error saving texture '{name}' to cache: {e.Message}");
                OnDownloadError?.Invoke($"Failed to save '{name}' to cache: {e.Message}");
            }
        }
        else
        {
            var message = $"Downloaded content for '{name}' is not a valid texture.";
            Debug.LogError(message);
            OnDownloadError?.Invoke(message);
        }
        OnDownloadComplete?.Invoke(reply.Texture, name, url, !saved);
        completed?.Invoke(new SkinDownloadResult(reply.Texture, name, url, saved));
    }

    private IEnumerator DownloadAndCallback(string url, Uri address, Action<Texture>? callback)
    {
        Debug.Log($"Starting download of from '{url}'...");
        var request = SkinHttp.GetTextureAsync(address, SkinServerSettings.Current.RequestTimeout);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Succeeded)
        {
            Debug.LogError("Error downloading texture: " + reply.Error);
            OnDownloadError?.Invoke("Failed to download: " + reply.Error);
        }
        else if (reply.Texture is null)
        {
            Debug.LogError("Downloaded content for is not a valid texture.");
            OnDownloadError?.Invoke("Downloaded content for is not a valid texture.");
        }
        else callback?.Invoke(reply.Texture);
    }

    /// <summary>The cache name of a download: from the header, else from the address, else random; made safe as a file name.</summary>
    public static string CacheName(string url, string? contentDisposition)
    {
        string name = "";
        if (contentDisposition is not null)
        {
            name = ExtractFileNameFromContentDisposition(contentDisposition);
            if (name.Length > 0)
            {
                Debug.Log($"File name from Content-Disposition: '{name}'");
                name = Path.GetFileNameWithoutExtension(name);
            }
        }
        if (name.Length == 0)
        {
            name = GetFileNameFromUrl(url);
            if (name.Length > 0) Debug.Log($"File name from URL: '{name}'");
        }
        name = SafeFileName(name);
        if (name.Length == 0)
        {
            name = GenerateRandomFileName();
            Debug.LogWarning($"Could not determine file name for '{url}'. Using random name: '{name}'");
        }
        return name;
    }

    /// <summary>
    /// The file name of a "Content-Disposition" value: the text after "filename=" (any case) cut at its first ";",
    /// trimmed, and without the double quotes around it; empty when the value names none.
    /// </summary>
    public static string ExtractFileNameFromContentDisposition(string? header)
    {
        if (string.IsNullOrEmpty(header)) return "";
        int at = header.IndexOf("filename=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return "";
        var name = header[(at + "filename=".Length)..];
        int semicolon = name.IndexOf(';');
        if (semicolon >= 0) name = name[..semicolon];
        name = name.Trim();
        if (name.Length >= 2 && name[0] == '"' && name[^1] == '"') name = name[1..^1];
        return name.Trim();
    }

    /// <summary>The last segment of an absolute address's path, without query, fragment or extension; empty when there is none.</summary>
    public static string GetFileNameFromUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogWarning("Invalid URL format for filename extraction: " + url);
            return "";
        }
        var segment = Uri.UnescapeDataString(uri.AbsolutePath.Split('/')[^1]);
        int cut = segment.IndexOf('?');
        if (cut >= 0) segment = segment[..cut];
        cut = segment.IndexOf('#');
        if (cut >= 0) segment = segment[..cut];
        return segment.Length == 0 ? "" : Path.GetFileNameWithoutExtension(segment);
    }

    /// <summary>A new GUID as 32 lower-case hexadecimal digits.</summary>
    public static string GenerateRandomFileName() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// A name that stays inside the cache folder: letters, digits, "_", "-" and "." kept, anything else "_"; empty
    /// for an empty name, "." or "..", or one over <see cref="MaxFileNameLength"/> characters.
    /// </summary>
    public static string SafeFileName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('_' or '-' or '.')) chars[i] = '_';
        var safe = new string(chars);
        return safe is "." or ".." || safe.Length > MaxFileNameLength ? "" : safe;
    }

    internal static void ResetForTests()
    {
        OnDownloadComplete = null;
        OnDownloadError = null;
    }

    private static bool IsWebAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    private static void Fail(string url, string log, string error, Action<SkinDownloadResult>? completed)
    {
        Debug.LogError(log);
        OnDownloadError?.Invoke(error);
        completed?.Invoke(new SkinDownloadResult(null, null, url, false));
    }
}
