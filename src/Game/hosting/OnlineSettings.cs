using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Game.Multiplayer;
using Kits.CloudServices;

namespace Game.Hosting;

/// <summary>
/// Every address and key the online roads use (sign-in and lobbies, the backend, the room service, the hosting
/// service, the developer tools). Nothing is built in. <see cref="Current"/> is resolved once per run from, in
/// rising precedence: the data asset "config/OnlineSettings" (the older "config/OnlineServices" still gives
/// <see cref="serviceUrl"/>), the environment (<c>TRUCKGAME_&lt;FIELD&gt;</c> in capitals, e.g.
/// <c>TRUCKGAME_BACKENDURL</c>), and the local profile of <c>--online-profile FILE</c>. A server's
/// <see cref="serverSecretKey"/> comes only from the environment; the developer fields only with
/// <c>--dev-tools</c>. Values are never logged: <see cref="ToString"/> names the fields that are set.
/// </summary>
public sealed class OnlineSettings : DataAsset
{
    public const string ResourceName = "config/OnlineSettings";
    public const string ProfileOption = CloudServices.ProfileOption;
    public const string DevToolsOption = "--dev-tools";
    public const string EnvironmentPrefix = "TRUCKGAME_";

    private const float DefaultTimeoutSeconds = 10f;

    private static readonly string[] EnvironmentOnly = [nameof(serverSecretKey)];
    private static readonly string[] DeveloperOnly = [nameof(WebhookURL), nameof(aiApiKey), nameof(aiBaseUrl), nameof(remoteFileUrl)];
    private static readonly FieldInfo[] TextFields = typeof(OnlineSettings)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string))
        .ToArray();

    private static OnlineSettings? current;

    /// <summary>Our online service (sign-in, lobbies, relay allocations): https, or http to this machine.</summary>
    public string serviceUrl = "";

    /// <summary>How long one call of the lobby client may take, in seconds (0 or less: 10).</summary>
    public float callTimeoutSeconds = DefaultTimeoutSeconds;

    /// <summary>The backend's base address without a trailing slash (e.g. "https://host/backend_vantorra").</summary>
    public string backendUrl = "";

    /// <summary>The backend's client key, sent as "X-Secret-Key" (public: it ships with the game).</summary>
    public string secretKey = "";

    /// <summary>The game-version record's base address; <see cref="backendUrl"/> + "/" when unset.</summary>
    public string apiUrl = "";

    /// <summary>Where a newer version of the app is offered to phone players.</summary>
    public string androidGameUrl = "";

    /// <summary>The patch-notes text's address.</summary>
    public string patchNotesUrl = "";

    /// <summary>The room service's base address, ending in "/roomservice/api".</summary>
    public string roomServiceUrl = "";

    /// <summary>The hosting service's API key (a 46-character base64 text).</summary>
    public string hostingApiKey = "";

    /// <summary>The hosting service's base address.</summary>
    public string hostingUrl = "";

    /// <summary>The geo-IP lookup's base address (the player's own location when nothing is appended).</summary>
    public string geoIpUrl = "";

    /// <summary>Developer tools: the developer list's address (read only with <c>--dev-tools</c>).</summary>
    public string remoteFileUrl = "";

    /// <summary>Developer tools: the problem reporter's chat webhook (read only with <c>--dev-tools</c>).</summary>
    public string WebhookURL = "";

    /// <summary>Developer tools: the AI service's key (read only with <c>--dev-tools</c>).</summary>
    public string aiApiKey = "";

    /// <summary>Developer tools: the AI service's base address (read only with <c>--dev-tools</c>).</summary>
    public string aiBaseUrl = "";

    /// <summary>A dedicated server's backend key, sent as "X-Server-Secret"; only from the environment.</summary>
    public string serverSecretKey = "";

    /// <summary>The settings of this run, resolved on first use.</summary>
    public static OnlineSettings Current
    {
        get
        {
            if (current is not null) return current;
            current = Resolve(Application.Options, Environment.GetEnvironmentVariable);
            Debug.Log($"[OnlineSettings] {current}");
            return current;
        }
    }

    /// <summary>Why the local profile named by <c>--online-profile</c> could not be used; null when it was, or none was named.</summary>
    public string? ProfileError { get; private set; }

    /// <summary><see cref="callTimeoutSeconds"/> as a span, 10 s when unset.</summary>
    public TimeSpan CallTimeout => TimeSpan.FromSeconds(callTimeoutSeconds > 0f && float.IsFinite(callTimeoutSeconds) ? callTimeoutSeconds : DefaultTimeoutSeconds);

    /// <summary>
    /// Applies the address rule: an absolute http(s) address, and in release builds https unless it names this
    /// machine. The address is given back as written (no slash added); false with the reason otherwise.
    /// </summary>
    public static bool TryAddress(string value, out Uri uri, out string error)
    {
        uri = null!;
        if (!CloudServiceAddress.TryParse(value, out _, out error)) return false;
        uri = new Uri(value.Trim(), UriKind.Absolute);
        return true;
    }

    /// <summary>The settings from the asset, the environment and the profile of <paramref name="options"/>.</summary>
    internal static OnlineSettings Resolve(LaunchOptions options, Func<string, string?> environment)
    {
        var settings = new OnlineSettings();
        bool devTools = options.Has(DevToolsOption);
        if (Resources.Load<OnlineServicesSettings>(OnlineServicesSettings.ResourceName) is { } legacy)
        {
            settings.Take(nameof(serviceUrl), legacy.serviceUrl, "asset", devTools);
            if (legacy.callTimeoutSeconds > 0f) settings.callTimeoutSeconds = legacy.callTimeoutSeconds;
        }
        if (Resources.Load<OnlineSettings>(ResourceName) is { } asset)
        {
            foreach (var field in TextFields) settings.Take(field.Name, (string?)field.GetValue(asset), "asset", devTools);
            if (asset.callTimeoutSeconds > 0f && asset.callTimeoutSeconds != DefaultTimeoutSeconds) settings.callTimeoutSeconds = asset.callTimeoutSeconds;
        }
        foreach (var field in TextFields)
            settings.Take(field.Name, environment(EnvironmentPrefix + field.Name.ToUpperInvariant()), "environment", devTools);
        if (float.TryParse(environment(EnvironmentPrefix + nameof(callTimeoutSeconds).ToUpperInvariant()), NumberStyles.Float, CultureInfo.InvariantCulture, out float envTimeout) && envTimeout > 0f)
            settings.callTimeoutSeconds = envTimeout;
        if (options.ValueOf(ProfileOption) is { } profile) settings.ReadProfile(profile, devTools);
        if (string.IsNullOrEmpty(settings.apiUrl) && !string.IsNullOrEmpty(settings.backendUrl)) settings.apiUrl = settings.backendUrl + "/";
        return settings;
    }

    /// <summary>Names the fields that hold a value, never the values.</summary>
    public override string ToString()
    {
        var set = TextFields.Where(f => !string.IsNullOrEmpty((string?)f.GetValue(this))).Select(f => f.Name).ToList();
        return $"OnlineSettings(set: {(set.Count == 0 ? "none" : string.Join(", ", set))})";
    }

    internal static void ResetForTests() => current = null;

    /// <summary>Tests: this run's settings are <paramref name="settings"/> (until the statics are reset).</summary>
    internal static void UseForTests(OnlineSettings settings) => current = settings;

    private void ReadProfile(string path, bool devTools)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                ProfileError = $"the online profile '{path}' is not a JSON object";
            }
            else
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    var field = TextFields.FirstOrDefault(f => string.Equals(f.Name, property.Name, StringComparison.OrdinalIgnoreCase));
                    if (field is not null && property.Value.ValueKind == JsonValueKind.String) Take(field.Name, property.Value.GetString(), "profile", devTools);
                    else if (string.Equals(property.Name, nameof(callTimeoutSeconds), StringComparison.OrdinalIgnoreCase)
                             && property.Value.TryGetSingle(out float seconds) && seconds > 0f)
                        callTimeoutSeconds = seconds;
                }
                if (string.IsNullOrWhiteSpace(serviceUrl)) ProfileError = $"the online profile '{path}' names no service address";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            ProfileError = $"the online profile '{path}' could not be read: {e.Message}";
        }
        if (ProfileError is not null) Debug.LogError($"[OnlineSettings] {ProfileError}");
    }

    private void Take(string field, string? value, string source, bool devTools)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        if (EnvironmentOnly.Contains(field) && source != "environment")
        {
            Debug.LogWarning($"[OnlineSettings] {field} is read only from the environment; the {source}'s value is ignored");
            return;
        }
        if (DeveloperOnly.Contains(field) && !devTools) return;
        typeof(OnlineSettings).GetField(field)!.SetValue(this, value.Trim());
    }
}
