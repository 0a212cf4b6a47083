using System.Net;

namespace Kits.CloudServices;

/// <summary>
/// Which service addresses the game may talk to: https anywhere, plain http only to this machine (127.0.0.1,
/// ::1, localhost). Debug builds also take plain http elsewhere, for a developer's own network.
/// </summary>
public static class CloudServiceAddress
{
    /// <summary>True for an absolute http(s) address this build accepts; otherwise false with the reason.</summary>
    public static bool TryParse(string? text, out Uri address, out string error)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            error = $"'{text}' is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            error = $"'{text}' is neither http nor https";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri) && !AllowsPlainRemote)
        {
            error = $"'{text}' is neither https nor an address of this machine";
            return false;
        }
        address = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
        error = "";
        return true;
    }

    /// <summary>True when the address names this machine.</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

#if DEBUG
    private const bool AllowsPlainRemote = true;
#else
    private const bool AllowsPlainRemote = false;
#endif
}
