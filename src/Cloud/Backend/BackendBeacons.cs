using System.Text.Json;

namespace Cloud.Backend;

/// <summary>
/// The regions' beacons clients measure their latency to: a list from the operator's file, or one beacon on this
/// machine's public host, under the name the local rooms carry.
/// </summary>
public static class BackendBeacons
{
    public static IReadOnlyList<BeaconLocation> Local(string publicHost) =>
        [new BeaconLocation(publicHost, publicHost, 0, new BeaconSite("South America", "Brazil"))];

    /// <summary>Reads the operator's list (a JSON array of beacons with fqdn, host and location); a bad file stops the start with its reason.</summary>
    public static IReadOnlyList<BeaconLocation> Load(string file)
    {
        List<BeaconLocation>? beacons;
        try
        {
            beacons = JsonSerializer.Deserialize<List<BeaconLocation>>(File.ReadAllText(file), BackendJson.Options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new ArgumentException($"The beacon list {file} could not be read: {e.Message}");
        }
        if (beacons is not { Count: > 0 }) throw new ArgumentException($"The beacon list {file} names no beacon");
        foreach (var beacon in beacons)
        {
            if (beacon is null || string.IsNullOrWhiteSpace(beacon.Fqdn) || string.IsNullOrWhiteSpace(beacon.Host))
                throw new ArgumentException($"Every beacon of {file} needs an fqdn and a host");
        }
        return beacons.Select(b => b with { Ping = 0, Location = b.Location ?? new BeaconSite("", "") }).ToList();
    }
}
