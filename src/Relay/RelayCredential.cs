using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Relay;

/// <summary>Who a credential admits: the allocation's host or one of its joiners.</summary>
public enum RelayRole
{
    Host,
    Client,
}

/// <summary>What a credential grants: a role in one allocation, for one connection, to register before it expires.</summary>
public sealed record RelayGrant(string AllocationId, RelayRole Role, string ConnectionId, int MaxConnections, DateTimeOffset Expires);

/// <summary>
/// The credentials the service issues and the relay checks: the grant's fields and an HMAC-SHA256 over them with the
/// key the two share. The game treats the text as opaque.
/// </summary>
public static class RelayCredential
{
    private const string Version = "r1";

    /// <summary>The signed text for <paramref name="grant"/>.</summary>
    public static string Sign(ReadOnlySpan<byte> key, RelayGrant grant)
    {
        if (grant.AllocationId.Contains('|') || grant.ConnectionId.Contains('|'))
            throw new ArgumentException("Identifiers in a relay grant must not contain '|'", nameof(grant));
        string body = string.Join('|', Version, grant.AllocationId, grant.Role == RelayRole.Host ? "host" : "client",
            grant.ConnectionId, grant.MaxConnections.ToString(CultureInfo.InvariantCulture),
            grant.Expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        return Base64Url(bodyBytes) + "." + Base64Url(HMACSHA256.HashData(key, bodyBytes));
    }

    /// <summary>
    /// The grant a credential carries when its signature holds, else null. Expiry is left to the caller: a host
    /// keeps its registration alive with the credential it registered with.
    /// </summary>
    public static RelayGrant? Verify(ReadOnlySpan<byte> key, string credential)
    {
        int dot = credential.IndexOf('.');
        if (dot <= 0 || credential.Length > 1024) return null;
        byte[]? body = FromBase64Url(credential[..dot]);
        byte[]? signature = FromBase64Url(credential[(dot + 1)..]);
        if (body is null || signature is null) return null;
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), signature)) return null;
        string[] parts = Encoding.UTF8.GetString(body).Split('|');
        if (parts.Length != 6 || parts[0] != Version) return null;
        RelayRole? role = parts[2] switch { "host" => RelayRole.Host, "client" => RelayRole.Client, _ => null };
        if (role is null
            || !int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out int max)
            || !long.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out long expires))
            return null;
        return new RelayGrant(parts[1], role.Value, parts[3], max, DateTimeOffset.FromUnixTimeSeconds(expires));
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        string b64 = text.Replace('-', '+').Replace('_', '/');
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        try
        {
            return Convert.FromBase64String(b64);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
