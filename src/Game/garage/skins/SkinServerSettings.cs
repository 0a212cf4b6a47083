using Engine.Assets;

namespace Game.Garage;

/// <summary>
/// Where skin images come from: the data asset "config/SkinServer" (a JSON file under the assets folder). Without
/// a base address no skin is downloaded by its code.
/// </summary>
public sealed class SkinServerSettings : DataAsset
{
    public const string ResourceName = "config/SkinServer";

    /// <summary>The skin server's scheme, host and port (http or https, no path); empty = none set.</summary>
    public string baseAddress = "";

    /// <summary>How long one image request may take before it counts as failed, in seconds.</summary>
    public float requestTimeoutSeconds = 30f;

    public static SkinServerSettings Current => Resources.Load<SkinServerSettings>(ResourceName) ?? new SkinServerSettings();

    /// <summary>The base address without its trailing "/", or null when it is empty or no http or https address.</summary>
    public string? BaseAddressOrNull()
    {
        var trimmed = (baseAddress ?? "").Trim().TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        return trimmed;
    }

    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(requestTimeoutSeconds > 0f ? requestTimeoutSeconds : 30f);
}
