using System.Text.Json;

namespace Cloud;

/// <summary>
/// Where a game on this machine finds the services: written into the data folder at start, read by
/// <c>--online-profile</c>. Its keys are the game's settings' field names, so the game reads it straight into its
/// settings; the client and hosting keys in it are the public ones that ship with a game.
/// </summary>
public sealed record OnlineProfile(string ServiceUrl, string RelayHost, int RelayPort)
{
    public const string FileName = "online-profile.json";

    /// <summary>The path prefix of the backend's routes.</summary>
    public const string BackendPrefix = "/backend_vantorra";

    /// <summary>The path prefix of the room service's routes.</summary>
    public const string RoomServicePrefix = "/roomservice/api";

    /// <summary>The path prefix of the hosting service's routes.</summary>
    public const string HostingPrefix = "/hosting";

    /// <summary>The path prefix of the geo-IP lookup.</summary>
    public const string GeoIpPrefix = "/geoip/";

    public string BackendUrl { get; init; } = "";
    public string SecretKey { get; init; } = "";
    public string ApiUrl { get; init; } = "";
    public string RoomServiceUrl { get; init; } = "";
    public string HostingUrl { get; init; } = "";
    public string HostingApiKey { get; init; } = "";
    public string GeoIpUrl { get; init; } = "";

    /// <summary>The profile of a service at <paramref name="serviceUrl"/> with its relay and public keys.</summary>
    public static OnlineProfile For(string serviceUrl, string relayHost, int relayPort, ServiceKeys keys)
    {
        string root = serviceUrl.TrimEnd('/');
        return new OnlineProfile(root, relayHost, relayPort)
        {
            BackendUrl = root + BackendPrefix,
            SecretKey = keys.ClientKey,
            ApiUrl = root + BackendPrefix + "/",
            RoomServiceUrl = root + RoomServicePrefix,
            HostingUrl = root + HostingPrefix,
            HostingApiKey = keys.HostingKey,
            GeoIpUrl = root + GeoIpPrefix,
        };
    }

    /// <summary>Writes the profile in one step, so a reader never sees half a file.</summary>
    public void Write(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, JsonSerializerOptions.Web));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Names the addresses, never the keys.</summary>
    public override string ToString() => $"OnlineProfile {{ ServiceUrl = {ServiceUrl}, RelayHost = {RelayHost}, RelayPort = {RelayPort} }}";
}
