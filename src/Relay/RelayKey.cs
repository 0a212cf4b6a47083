using System.Security.Cryptography;
using System.Text;

namespace Relay;

/// <summary>
/// The key the service signs relay credentials with and the relay checks them with. It comes from a setting; without
/// one the first process makes a random key and keeps it in the data folder, readable only by its user, so a relay
/// started on its own later reads the same key.
/// </summary>
public static class RelayKey
{
    public const string FileName = "relay.key";

    /// <summary>The key from <paramref name="setting"/> when given, else the data folder's key file (made when absent).</summary>
    public static byte[] Resolve(string? setting, string dataDir)
    {
        if (!string.IsNullOrWhiteSpace(setting)) return Encoding.UTF8.GetBytes(setting.Trim());
        string path = Path.Combine(dataDir, FileName);
        if (File.Exists(path)) return Read(path);
        Directory.CreateDirectory(dataDir);
        string text = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        string temp = path + "." + Environment.ProcessId + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        try
        {
            // Two processes starting at once: the first key written wins and both use it.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException)
        {
            File.Delete(temp);
        }
        return Read(path);
    }

    private static byte[] Read(string path)
    {
        string text = File.ReadAllText(path).Trim();
        if (text.Length == 0) throw new InvalidDataException($"The relay key file {path} is empty");
        return Encoding.UTF8.GetBytes(text);
    }
}
