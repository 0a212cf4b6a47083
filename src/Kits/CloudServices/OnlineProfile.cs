using System.Text.Json;

namespace Kits.CloudServices;

/// <summary>
/// The local profile our service writes into its data folder (<c>online-profile.json</c>): where its HTTP
/// address and its relay are on this machine.
/// </summary>
public sealed record OnlineProfile(string ServiceUrl, string RelayHost, int RelayPort)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Reads a profile file; null with the reason when it is missing, unreadable or has no service address.</summary>
    public static OnlineProfile? Load(string path, out string error)
    {
        try
        {
            var profile = JsonSerializer.Deserialize<OnlineProfile>(File.ReadAllText(path), Json);
            if (profile is null || string.IsNullOrWhiteSpace(profile.ServiceUrl))
            {
                error = $"the online profile '{path}' names no service address";
                return null;
            }
            error = "";
            return profile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            error = $"the online profile '{path}' could not be read: {e.Message}";
            return null;
        }
    }
}
