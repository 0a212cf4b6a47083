using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Cloud;

/// <summary>
/// The service's keys: <see cref="ClientKey"/> (the backend's "X-Secret-Key", public: it ships in the local
/// profile), <see cref="ServerKey"/> (the backend's server key, handed only to deployed servers' environments),
/// <see cref="OperatorKey"/> ("X-Operator-Key" on operator routes) and <see cref="HostingKey"/> (the hosting
/// service's API key, a 46-character base64 text; ships in the profile). Each comes from its option or variable,
/// else from <c>DATA/service-keys.json</c>, generated at the first start (owner-only file). Never logged.
/// </summary>
public sealed class ServiceKeys
{
    public const string FileName = "service-keys.json";

    private ServiceKeys(string clientKey, string serverKey, string operatorKey, string hostingKey)
    {
        ClientKey = clientKey;
        ServerKey = serverKey;
        OperatorKey = operatorKey;
        HostingKey = hostingKey;
    }

    public string ClientKey { get; }

    public string ServerKey { get; }

    public string OperatorKey { get; }

    public string HostingKey { get; }

    /// <summary>Every key, for checks that no text carries one.</summary>
    public IReadOnlyList<string> All => [ClientKey, ServerKey, OperatorKey, HostingKey];

    /// <summary>
    /// The keys of <paramref name="options"/>, the missing ones from the data folder's key file (written, with new
    /// random keys, when it is missing or lacks one). A key file that cannot be read fails the start rather than
    /// replacing keys that servers and players already hold.
    /// </summary>
    /// <exception cref="InvalidDataException">the key file exists but is not a readable key record.</exception>
    public static ServiceKeys Resolve(CloudOptions options)
    {
        string path = Path.Combine(options.DataDir, FileName);
        var stored = Read(path);
        bool changed = false;
        string Pick(string? kept, Func<string> make)
        {
            if (!string.IsNullOrEmpty(kept)) return kept;
            changed = true;
            return make();
        }
        var file = new KeyFile(
            Pick(stored?.ClientKey, () => Random(32)),
            Pick(stored?.ServerKey, () => Random(32)),
            Pick(stored?.OperatorKey, () => Random(32)),
            Pick(stored?.HostingKey, HostingKeyText));
        if (changed) Write(path, file);
        return new ServiceKeys(
            NonEmpty(options.ClientKey) ?? file.ClientKey,
            NonEmpty(options.ServerKey) ?? file.ServerKey,
            NonEmpty(options.OperatorKey) ?? file.OperatorKey,
            NonEmpty(options.HostingKey) ?? file.HostingKey);
    }

    /// <summary>True when <paramref name="given"/> equals <paramref name="expected"/>, compared in constant time; an empty key never matches.</summary>
    public static bool Matches(string? given, string expected)
    {
        if (string.IsNullOrEmpty(given) || string.IsNullOrEmpty(expected)) return false;
        // Equal-length digests, so the comparison's time tells nothing of the key's length either.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
    }

    /// <summary>Names the keys, never their values.</summary>
    public override string ToString() => "ServiceKeys(client, server, operator, hosting)";

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    private static string Random(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>34 random bytes in base64 without padding: 46 characters.</summary>
    private static string HostingKeyText() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(34)).TrimEnd('=');

    private static KeyFile? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<KeyFile>(File.ReadAllText(path), JsonSerializerOptions.Web)
                ?? throw new InvalidDataException($"The key file {path} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The key file {path} could not be read: {e.Message}", e);
        }
    }

    private static void Write(string path, KeyFile file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        var mode = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) mode.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, mode))
            JsonSerializer.Serialize(stream, file, JsonSerializerOptions.Web);
        File.Move(temp, path, overwrite: true);
    }

    private sealed record KeyFile(string ClientKey, string ServerKey, string OperatorKey, string HostingKey);
}
