using System.Text.Json;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// Holds the one live <see cref="GameSettings"/> for the whole run: reads it from the preferences key
/// "GameSettings" when created (defaults when there is none, and nothing is written until the first save),
/// applies it to the engine (quality level, render scale, frame rate on a phone, mixer volumes) and tells every
/// <see cref="ISettingsListener"/> and then <see cref="OnSettingsChanged"/>. A persistent singleton reached
/// through <see cref="Singleton{T}.Instance"/>, not a registry service; on the dedicated server it switches
/// itself off and <see cref="CurrentSettings"/> stays empty.
/// </summary>
public sealed class SettingsManager : PersistentSingleton<SettingsManager>
{
    public const string SETTINGS_KEY = "GameSettings";

    /// <summary>The mixer groups of sound effects; each gets sfx × master.</summary>
    public AudioMixerSettingsAsset?[] effectsMixers = Array.Empty<AudioMixerSettingsAsset?>();

    /// <summary>The mixer group of music; it gets music × master.</summary>
    public AudioMixerSettingsAsset? musicMixer;

    /// <summary>The live settings, from the first manager's creation on.</summary>
    public static GameSettings? CurrentSettings { get; private set; }

    /// <summary>The live manager, or null when none exists (then the screens save and apply nothing).</summary>
    internal static SettingsManager? Live => Instance.IsAlive() ? Instance : null;

    /// <summary>Raised after every application, once the listeners have been told.</summary>
    public static event Action<GameSettings>? OnSettingsChanged;

    protected override void Awake()
    {
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            return;
        }
        base.Awake();
        if (Instance != this) return;
        LoadSettings();
    }

    protected override void Start()
    {
        if (Instance == this) ApplyAllSettings();
    }

    /// <summary>
    /// Reads the stored record, then applies it. A field whose value does not fit falls back to its default alone;
    /// a record that cannot be read at all is logged and replaced by defaults for this run. Either way the stored
    /// text is kept beside the record (<see cref="KeptRecordKey"/>), so the next save loses nothing of it.
    /// </summary>
    public void LoadSettings()
    {
        string? stored = null;
        try
        {
            if (Preferences.HasKey(SETTINGS_KEY))
            {
                stored = Preferences.GetString(SETTINGS_KEY);
                var record = GameSettings.ReadStored(stored, out var rejected);
                foreach (var problem in rejected) Debug.LogWarning("[SettingsManager] " + problem);
                if (rejected.Count > 0) KeepStoredRecord(stored);
                foreach (var correction in SettingsSanitizer.Sanitize(record)) Debug.LogWarning("[SettingsManager] " + correction);
                CurrentSettings = record;
                Debug.Log("Settings loaded successfully");
            }
            else
            {
                CurrentSettings = new GameSettings { language = GetSystemLanguageName() };
                Debug.Log("No saved settings found, using defaults");
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to load settings: " + e.Message);
            if (stored is not null) KeepStoredRecord(stored);
            CurrentSettings = new GameSettings();
        }
        ApplyAllSettings();
    }

    /// <summary>The preferences key that holds a copy of a stored record that could not be read whole.</summary>
    public const string KeptRecordKey = SETTINGS_KEY + ".unreadable";

    /// <summary>
    /// Keeps <paramref name="text"/> under <see cref="KeptRecordKey"/> (or "-2", "-3"... when that holds another
    /// text); the same text is kept once however often it is met.
    /// </summary>
    private static void KeepStoredRecord(string text)
    {
        for (int n = 1; ; n++)
        {
            var key = n == 1 ? KeptRecordKey : $"{KeptRecordKey}-{n}";
            if (Preferences.HasKey(key))
            {
                if (Preferences.GetString(key, null!) == text) return;
                continue;
            }
            Preferences.SetString(key, text);
            Debug.LogWarning($"[SettingsManager] The stored settings record is kept as it was under '{key}'");
            return;
        }
    }

    /// <summary>Writes the live record under "GameSettings" and flushes the preferences; a failure is logged and changes nothing else.</summary>
    public void SaveSettings()
    {
        if (CurrentSettings is null) return;
        try
        {
            Preferences.SetString(SETTINGS_KEY, CurrentSettings.ToJson());
            if (!Preferences.Save()) throw new IOException("the preferences file could not be written");
            Debug.Log("Settings saved successfully");
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to save settings: " + e.Message);
        }
    }

    /// <summary>Saves, then applies. The settings screens call it after each change.</summary>
    public void UpdateSettings()
    {
        SaveSettings();
        ApplyAllSettings();
    }

    /// <summary>Graphics, then the mixer volumes, then the listeners and the event.</summary>
    public void ApplyAllSettings()
    {
        if (CurrentSettings is null) return;
        SettingsApplier.ApplyGraphicsSettings(CurrentSettings);
        UpdateAudioMixers();
        NotifyListeners();
    }

    /// <summary>Every effects group gets sfx × master, then the music group music × master.</summary>
    public void UpdateAudioMixers()
    {
        if (CurrentSettings is not { } settings) return;
        foreach (var effects in effectsMixers)
            effects?.UpdateVolume(settings.sfxVolume * settings.masterVolume);
        musicMixer?.UpdateVolume(settings.musicVolume * settings.masterVolume);
    }

    public void NotifyListeners()
    {
        if (CurrentSettings is not { } settings) return;
        SettingsListeners.NotifyListeners(settings);
        OnSettingsChanged?.Invoke(settings);
    }

    /// <summary>Defaults on the live record itself (so every holder sees them; the post-processing choice stays), applied and saved.</summary>
    public void ResetToDefaults()
    {
        if (CurrentSettings is null) return;
        CurrentSettings.SetDefaults();
        ApplyAllSettings();
        SaveSettings();
        Debug.Log("Settings reset to defaults");
    }

    /// <summary>The language key of the system language: "Português", "Espanhol", ... and "Inglês" for any language without one.</summary>
    public static string GetSystemLanguageName() => Localization.ColumnOf(Application.SystemLanguage);

    /// <summary>The short code of the system language: "pt-br", "es", ... and "en" for any other.</summary>
    public static string GetSystemLanguageCode() => Application.SystemLanguage switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Indonesian => "id",
        SystemLanguage.Portuguese => "pt-br",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.Hindi => "hi",
        _ => "en",
    };

    internal static void ResetForTests()
    {
        Instance = null;
        CurrentSettings = null;
        OnSettingsChanged = null;
    }
}
