using System.Text.Json;

namespace Cloud;

/// <summary>Where a game on this machine finds the service: written into the data folder at start, read by --online-profile.</summary>
public sealed record OnlineProfile(string ServiceUrl, string RelayHost, int RelayPort)
{
    public const string FileName = "online-profile.json";

    /// <summary>Writes the profile in one step, so a reader never sees half a file.</summary>
    public void Write(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, JsonSerializerOptions.Web));
        File.Move(temp, path, overwrite: true);
    }
}
