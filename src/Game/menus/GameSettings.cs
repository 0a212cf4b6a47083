using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine.Rendering;

namespace Game.Menus;

/// <summary>
/// The player's settings: graphics, sound, controls, camera, traffic and language. One live copy exists while the
/// app runs (<see cref="SettingsManager.CurrentSettings"/>); screens change its fields in place and then ask the
/// manager to save and apply it. Stored as one indented JSON object whose keys are these fields in this order.
/// The record itself enforces no range: <see cref="SettingsSanitizer"/> does on load.
/// </summary>
public sealed class GameSettings
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // A hand-edited "NaN" or "Infinity" reads as a number, which the sanitizer then replaces by the default.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // "Português" stays readable in the preferences file instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public bool batteryEconomy;
    public float resolutionScale;
    public int qualityLevel;
    public bool enableShadows;
    public bool enableVegetationShadows;
    public float renderDistance;
    public float mirrorSmoothLevel;
    public int postProcessingType;
    public float exposureValue;
    public float masterVolume;
    public float sfxVolume;
    public float musicVolume;
    public MobileSteeringType mobileSteering;
    public bool manualTransmission;
    public float cameraSensitivity;
    public float steeringSensi;
    public float mobileSteeringWheelAngle;
    public float mobileSteeringWheelSpeedReturn;
    public float mobileGyroSensi;
    public float mobileGyroOffset;
    public float trafficDensity;
    public string language = "";

    public GameSettings() => SetDefaults();

    /// <summary>
    /// Writes every default except <see cref="postProcessingType"/>, which keeps its value. The quality level becomes
    /// the engine's level in force now and the language the system language's name.
    /// </summary>
    public void SetDefaults()
    {
        batteryEconomy = false;
        resolutionScale = 0.7f;
        qualityLevel = QualitySettings.GetQualityLevel();
        enableShadows = true;
        enableVegetationShadows = false;
        renderDistance = 100f;
        mirrorSmoothLevel = 0f;
        exposureValue = 0.35f;
        masterVolume = 1f;
        sfxVolume = 1f;
        musicVolume = 1f;
        mobileSteering = MobileSteeringType.SteeringWheel;
        manualTransmission = false;
        cameraSensitivity = 1f;
        steeringSensi = 1f;
        mobileSteeringWheelAngle = 270f;
        mobileSteeringWheelSpeedReturn = 1f;
        mobileGyroSensi = 1f;
        mobileGyroOffset = 0f;
        trafficDensity = 5f;
        language = SettingsManager.GetSystemLanguageName();
    }

    /// <summary>A deep copy, made through the stored JSON form.</summary>
    public GameSettings Clone() => FromJson(ToJson())!;

    /// <summary>The stored form: indented JSON, keys in field order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// Reads the stored form; keys that are absent keep their defaults and unknown keys are ignored. Null for the
    /// JSON text "null".
    /// </summary>
    /// <exception cref="JsonException">when the text is not a settings object.</exception>
    public static GameSettings? FromJson(string json) => JsonSerializer.Deserialize<GameSettings>(json, JsonOptions);

    /// <summary>
    /// Reads a stored record field by field: a value that does not fit its field's type (a word for a volume, a
    /// number for a switch) leaves that one field at its default, described in <paramref name="rejected"/>, and the
    /// other fields are read as usual.
    /// </summary>
    /// <exception cref="JsonException">when the text is not a JSON object at all.</exception>
    public static GameSettings ReadStored(string json, out IReadOnlyList<string> rejected)
    {
        if (JsonNode.Parse(json) is not JsonObject record) throw new JsonException("the stored record is not a JSON object");
        var problems = new List<string>();
        var defaults = new GameSettings();
        foreach (var field in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!record.TryGetPropertyValue(field.Name, out var value)) continue;
            try
            {
                JsonSerializer.Deserialize(value, field.FieldType, JsonOptions);
            }
            catch (JsonException e)
            {
                record.Remove(field.Name);
                problems.Add(string.Format(CultureInfo.InvariantCulture, "Stored setting '{0}' cannot be read ({1}: {2}); its default {3} is used",
                    field.Name, value?.ToJsonString() ?? "null", e.Message, field.GetValue(defaults)));
            }
        }
        rejected = problems;
        return record.Deserialize<GameSettings>(JsonOptions)!;
    }
}
