/*
 * Checks how the settings record is stored, loaded, repaired and reset. Start optionally writes a
 * record into the preferences file, then boots a world on the same folder, so several starts
 * within one test act as successive runs of the game. Loading is judged by three things: the
 * values in CurrentSettings, the messages in the log, and what remains under the settings key. A
 * record that cannot be read in full is also copied under KeptRecordKey, so that a later save
 * cannot destroy it.
 */
using System.Reflection;
using System.Text.Json;
using Engine.App;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Game.Menus;
using Kits.LocalizationTable;

namespace Game.Tests.Menus;

public sealed class SettingsRecordTests : IDisposable
{
    /// <summary>
    /// Has to match the public fields of GameSettings in number and order, so a field added there
    /// needs its name added here at the same place.
    /// </summary>
    private static readonly string[] FieldOrder =
    {
        "batteryEconomy", "resolutionScale", "qualityLevel", "enableShadows", "enableVegetationShadows", "renderDistance",
        "mirrorSmoothLevel", "postProcessingType", "exposureValue", "masterVolume", "sfxVolume", "musicVolume", "mobileSteering",
        "manualTransmission", "cameraSensitivity", "steeringSensi", "mobileSteeringWheelAngle", "mobileSteeringWheelSpeedReturn",
        "mobileGyroSensi", "mobileGyroOffset", "trafficDensity", "language",
    };

    private readonly TempFolder folder = new();
    /// <summary>
    /// Created with the test and before any world, so the messages written while booting are
    /// captured.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Statics are reset after the worlds of the test have ended, and the folder goes last
        // because the preferences lie in it.
        log.Dispose();
        GameTestWorld.ResetStatics();
        folder.Dispose();
    }

    private static GameSettings Current => SettingsManager.CurrentSettings!;

    private GameTestWorld Start(string? storedRecord = null, SystemLanguage language = SystemLanguage.Portuguese)
    {
        // The record has to be in the file before the world is built. Null leaves the file as it
        // stands, which lets a test start again on what the previous run saved.
        if (storedRecord is not null) Store(storedRecord);
        var game = new GameTestWorld(dataPath: folder.Path);
        // Set before Boot, because booting picks the default language from the system language.
        game.World.App.Language = language;
        return game.Boot();
    }

    [Fact]
    public void A_first_start_uses_the_defaults_and_writes_nothing()
    {
        using (var game = Start())
        {
            // Many frames are run so that a write made some time after start-up would be noticed
            // as well.
            game.World.StepFrames(30);

            var s = Current;
            Assert.Equal((false, 0.7f, 0.35f, 100f, 5f, 270f), (s.batteryEconomy, s.resolutionScale, s.exposureValue, s.renderDistance, s.trafficDensity, s.mobileSteeringWheelAngle));
            Assert.Equal((1f, 1f, 1f), (s.masterVolume, s.sfxVolume, s.musicVolume));
            Assert.Equal((true, false, false), (s.enableShadows, s.enableVegetationShadows, s.manualTransmission));
            Assert.Equal(MobileSteeringType.SteeringWheel, s.mobileSteering);
            Assert.Equal("Português", s.language);
            Assert.Equal(RenderRegistry.DefaultQualityLevel, s.qualityLevel);
            Assert.True(log.Contains("No saved settings found, using defaults"));
            Assert.False(Preferences.HasKey(SettingsManager.SETTINGS_KEY));
        }
        // Looked at again once the world has ended, in case the key was written during shutdown.
        // The file itself may exist because of other preferences.
        var prefs = Path.Combine(folder.Path, Preferences.FileName);
        Assert.True(!File.Exists(prefs) || !File.ReadAllText(prefs).Contains(SettingsManager.SETTINGS_KEY));
    }

    [Fact]
    public void The_stored_record_holds_every_field_once_in_declaration_order_one_key_per_line()
    {
        using var game = Start();
        Current.masterVolume = 0.25f;

        SettingsManager.Instance!.SaveSettings();

        var text = Preferences.GetString(SettingsManager.SETTINGS_KEY);
        using var json = JsonDocument.Parse(text);
        // EnumerateObject also yields repeated names, so equality proves that each field occurs
        // once and in order.
        Assert.Equal(FieldOrder, json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(FieldOrder, typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name));
        // The enum is stored as its number; the restart test relies on this when it stores 2 for
        // Gyroscope.
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("mobileSteering").ValueKind);
        Assert.Equal(0.25f, json.RootElement.GetProperty("masterVolume").GetSingle());
        // One line per field plus the two braces: 22 fields give 24 lines.
        Assert.Equal(FieldOrder.Length + 2, text.Split('\n').Length);
        Assert.True(log.Contains("Settings saved successfully"));
    }

    [Fact]
    public void A_stored_record_comes_back_after_a_restart_and_missing_keys_keep_their_defaults()
    {
        // Whole numbers serve for float fields, and a key that no field has is skipped without
        // spoiling the rest.
        using (var game = Start("{ \"renderDistance\": 320, \"mobileSteering\": 2, \"language\": \"Espanhol\", \"unknown\": [1] }"))
        {
            Assert.Equal(320f, Current.renderDistance);
            Assert.Equal(MobileSteeringType.Gyroscope, Current.mobileSteering);
            Assert.Equal(0.7f, Current.resolutionScale);
            Assert.True(log.Contains("Settings loaded successfully"));
            Current.cameraSensitivity = 1.5f;
            SettingsManager.Instance!.SaveSettings();
        }
        // Clears the static manager and record so that the second start has to take its values
        // from the file.
        GameTestWorld.ResetStatics();
        using var again = Start();

        Assert.Equal((320f, 1.5f, "Espanhol"), (Current.renderDistance, Current.cameraSensitivity, Current.language));
    }

    [Fact]
    public void A_clone_is_a_deep_copy_with_the_same_values()
    {
        using var game = Start();
        Current.trafficDensity = 8f;

        var copy = Current.Clone();
        copy.trafficDensity = 1f;

        Assert.NotSame(Current, copy);
        Assert.Equal(8f, Current.trafficDensity);
        // The texts match only while the digit 8 occurs nowhere but in trafficDensity; a default
        // such as 0.8 on another field would break this comparison, not the clone.
        Assert.Equal(Current.ToJson().Replace("8", "1"), copy.ToJson());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_record_is_reported_and_the_defaults_are_used_until_the_next_save(string stored)
    {
        using var game = Start(stored);

        // Text that is not a JSON object fails as a whole: one error is logged and the defaults
        // are used, while the stored text stays in place until something is saved.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to load settings: ", StringComparison.Ordinal));
        Assert.Equal(1f, Current.masterVolume);
        Assert.Equal("Português", Current.language);
        Assert.Equal(stored, Preferences.GetString(SettingsManager.SETTINGS_KEY));

        SettingsManager.Instance!.SaveSettings();
        // The save replaces the text under the settings key, so the unreadable text must by now be
        // found under the kept key.
        Assert.Equal(stored, Preferences.GetString(SettingsManager.KeptRecordKey));
    }

    /// <summary>A value of the wrong type for its field, and the field's default the game goes on with.</summary>
    public static TheoryData<string, string, object> WrongTypedFields => new()
    {
        { "masterVolume", "\"loud\"", 1f },
        { "renderDistance", "null", 100f },
        { "enableShadows", "1", true },
        { "mobileSteering", "\"Buttons\"", MobileSteeringType.SteeringWheel },
        { "qualityLevel", "1.5", RenderRegistry.DefaultQualityLevel },
        { "trafficDensity", "[3]", 5f },
        { "language", "5", "Português" },
    };

    [Theory]
    [MemberData(nameof(WrongTypedFields))]
    public void A_field_of_the_wrong_type_falls_back_alone_and_the_record_is_kept_beside(string field, string storedValue, object used)
    {
        // The bad field stands between good ones whose values differ from their defaults, which
        // shows that reading goes on after it. Doubled braces are literal braces in an
        // interpolated string.
        var stored = $"{{ \"sfxVolume\": 0.4, \"{field}\": {storedValue}, \"manualTransmission\": true, \"musicVolume\": 0.2 }}";
        using (var game = Start(stored))
        {
            Assert.Equal(used, typeof(GameSettings).GetField(field)!.GetValue(Current));
            Assert.Equal((0.4f, true, 0.2f), (Current.sfxVolume, Current.manualTransmission, Current.musicVolume));
            // One bad field is only a warning and the load still counts as successful, unlike a
            // record that cannot be read at all.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"Stored setting '{field}' cannot be read"));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            Assert.True(log.Contains("Settings loaded successfully"));
            // The copy is made during loading, before any save has happened.
            Assert.Equal(stored, Preferences.GetString(SettingsManager.KeptRecordKey));

            // Writes the repaired record under the settings key; the copy beside it must keep the
            // original text.
            SettingsManager.Instance!.UpdateSettings();
            Assert.Equal(stored, Preferences.GetString(SettingsManager.KeptRecordKey));
            Assert.Equal(0.4f, GameSettings.FromJson(Preferences.GetString(SettingsManager.SETTINGS_KEY))!.sfxVolume);
        }
        // The next start finds a readable record and must neither replace nor remove the earlier
        // copy.
        using (Start())
            Assert.Equal(stored, Preferences.GetString(SettingsManager.KeptRecordKey));
    }

    [Fact]
    public void The_same_unreadable_record_is_kept_once_and_another_one_beside_it()
    {
        const string first = "{ \"masterVolume\": \"loud\" }";
        const string second = "{ \"masterVolume\": \"louder\" }";
        // Each start stores the text anew and loads it. The second pass meets text that is already
        // kept and adds nothing, while the different text goes under the suffix -2.
        using (Start(first)) { }
        using (Start(first)) { }
        using (Start(second)) { }

        using (Start())
        {
            Assert.Equal(first, Preferences.GetString(SettingsManager.KeptRecordKey));
            Assert.Equal(second, Preferences.GetString(SettingsManager.KeptRecordKey + "-2"));
            // No third key proves that the repeated record was recognised and not kept again.
            Assert.False(Preferences.HasKey(SettingsManager.KeptRecordKey + "-3"));
        }
    }

    /// <summary>A hand-edited or damaged field, and the value the game goes on with.</summary>
    public static TheoryData<string, string, object> DamagedFields => new()
    {
        { "resolutionScale", "5", 2f },
        { "resolutionScale", "0.1", 0.3f },
        { "resolutionScale", "\"NaN\"", 0.7f },
        { "renderDistance", "1e30", 500f },
        { "renderDistance", "\"-Infinity\"", 100f },
        { "masterVolume", "-1", 0f },
        { "musicVolume", "1.5", 1f },
        { "exposureValue", "0", 0.25f },
        { "trafficDensity", "11", 10f },
        { "trafficDensity", "3.6", 4f },
        { "mirrorSmoothLevel", "2", 1f },
        { "cameraSensitivity", "0", 0.05f },
        { "mobileSteeringWheelAngle", "2000", 920f },
        { "mobileGyroOffset", "\"NaN\"", 0f },
        { "qualityLevel", "9", 3 },
        { "qualityLevel", "-2", 0 },
        { "postProcessingType", "-1", 0 },
        { "mobileSteering", "7", MobileSteeringType.SteeringWheel },
        { "language", "\"\"", "Português" },
    };

    /// <summary>
    /// Numbers beyond a limit move to that limit, so resolutionScale 5 becomes 2 and 0.1 becomes
    /// 0.3. NaN and infinity give the default instead: "-Infinity" for renderDistance yields 100,
    /// not the lower limit. trafficDensity is also rounded, 3.6 to 4, and an unknown steering
    /// number falls back to SteeringWheel.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_field_out_of_its_range_is_brought_into_it_on_load_and_said_so(string field, string storedValue, object used)
    {
        using var game = Start($"{{ \"{field}\": {storedValue} }}");

        var value = typeof(GameSettings).GetField(field)!.GetValue(Current);
        // Both sides are boxed, so the type counts too: a float field needs an expected value
        // written with f, an int field one without.
        Assert.Equal(used, value);
        // The second argument prints the captured log when the expected message is missing.
        Assert.True(log.Contains($"Stored setting '{field}' was"), string.Join("\n", log.Messages));
        Assert.True(log.Contains("Settings loaded successfully"));
    }

    [Fact]
    public void A_record_within_every_range_loads_without_a_correction()
    {
        // Includes limits themselves: resolutionScale 2 and qualityLevel 3 are the values that 5
        // and 9 are brought down to in DamagedFields, so reaching a limit must not count as a
        // correction.
        using var game = Start("{ \"resolutionScale\": 2, \"renderDistance\": 70, \"trafficDensity\": 0, \"qualityLevel\": 3, \"mobileGyroOffset\": -0.4 }");

        Assert.DoesNotContain(log.Messages, m => m.Contains("Stored setting"));
        Assert.Equal((2f, 70f, 0f, 3, -0.4f), (Current.resolutionScale, Current.renderDistance, Current.trafficDensity, Current.qualityLevel, Current.mobileGyroOffset));
    }

    [Fact]
    public void Resetting_keeps_the_post_processing_choice_and_takes_the_quality_level_in_force()
    {
        using var game = Start("{ \"postProcessingType\": 2, \"qualityLevel\": 1, \"masterVolume\": 0.3, \"manualTransmission\": true }");
        var record = Current;
        // The stored level was applied at start, so 1 is the level in force that the reset takes
        // over.
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        SettingsManager.Instance!.ResetToDefaults();

        // The reset changes the existing record in place, so code that holds a reference to it
        // sees the new values.
        Assert.Same(record, Current);
        Assert.Equal((2, 1, 1f, false), (record.postProcessingType, record.qualityLevel, record.masterVolume, record.manualTransmission));
        Assert.True(log.Contains("Settings reset to defaults"));
        // Resetting also saves, without a separate call to SaveSettings.
        Assert.Contains("\"masterVolume\": 1", Preferences.GetString(SettingsManager.SETTINGS_KEY));
    }

    /// <summary>
    /// The names are the language keys of the text table. A system language without a key of its
    /// own, such as French, falls back to "Inglês" with the code "en".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Português", "pt-br")]
    [InlineData(SystemLanguage.French, "Inglês", "en")]
    [InlineData(SystemLanguage.English, "Inglês", "en")]
    [InlineData(SystemLanguage.Spanish, "Espanhol", "es")]
    [InlineData(SystemLanguage.Arabic, "Arabe", "ar")]
    [InlineData(SystemLanguage.Indonesian, "Indonésio", "id")]
    [InlineData(SystemLanguage.Russian, "Russo", "ru")]
    [InlineData(SystemLanguage.Turkish, "Turco", "tr")]
    [InlineData(SystemLanguage.Hindi, "Indiano", "hi")]
    [InlineData(SystemLanguage.Unknown, "Inglês", "en")]
    public void The_system_language_gives_the_language_key_and_its_short_code(SystemLanguage system, string name, string code)
    {
        using var game = Start(language: system);

        Assert.Equal(name, SettingsManager.GetSystemLanguageName());
        Assert.Equal(code, SettingsManager.GetSystemLanguageCode());
        // A first start stores nothing but already uses the system language in its record.
        Assert.Equal(name, Current.language);
    }

    [Fact]
    public void A_failed_write_is_reported_and_leaves_the_record_and_its_application_alone()
    {
        using var game = Start();
        // A directory in the place of the preferences file makes the write fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, Preferences.FileName));
        Current.renderDistance = 250f;

        SettingsManager.Instance!.UpdateSettings();

        Assert.True(log.Contains("Failed to save settings: "));
        Assert.False(log.Contains("Settings saved successfully"));
        // A failed save must not undo the change: the value set before it stays in force in
        // memory.
        Assert.Equal(250f, Current.renderDistance);
        // Removed here because the world ends only when the method returns, after this line.
        Directory.Delete(Path.Combine(folder.Path, Preferences.FileName));
    }

    /// <summary>
    /// "Klingon" is not in the table, so the system language replaces it and the record is saved
    /// again. A known language wins over the system language without a save, and a start without a
    /// record does not create one.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"Espanhol\" }", SystemLanguage.Portuguese, "Espanhol", "Volver", false)]
    [InlineData("{ \"language\": \"Inglês\" }", SystemLanguage.Spanish, "Inglês", "Back", false)]
    [InlineData("{ \"language\": \"Klingon\" }", SystemLanguage.Spanish, "Espanhol", "Volver", true)]
    [InlineData(null, SystemLanguage.English, "Inglês", "Back", false)]
    public void The_stored_language_is_applied_at_start_and_an_unknown_one_gives_way_to_the_system_language(
        string? stored, SystemLanguage system, string language, string backText, bool rewritten)
    {
        using var game = Start(stored, system);

        Assert.Equal(language, LocalizationReader.Language);
        Assert.Equal(language, Current.language);
        Assert.Equal(backText, Game.Core.Localization.GetText("Texto.Voltar"));
        Assert.Equal(rewritten, log.Contains("Settings saved successfully"));
        if (rewritten) Assert.Contains($"\"language\": \"{language}\"", Preferences.GetString(SettingsManager.SETTINGS_KEY));
        if (stored is null) Assert.False(Preferences.HasKey(SettingsManager.SETTINGS_KEY));
    }

    [Fact]
    public void Without_a_text_table_the_stored_language_is_left_alone()
    {
        // An empty assets folder leaves the game without a text table, so there is no list of
        // languages to judge the stored one by. It must then be kept, not replaced by the system
        // language.
        using var assets = new TempFolder();
        Store("{ \"language\": \"Espanhol\" }");
        // Built directly, since Start has no parameter for the assets path.
        using var game = new GameTestWorld(dataPath: folder.Path, assetsPath: assets.Path).Boot();

        Assert.Equal("Espanhol", Current.language);
        Assert.Contains("Espanhol", Preferences.GetString(SettingsManager.SETTINGS_KEY));
        Assert.False(log.Contains("Settings saved successfully"));
    }

    /// <summary>Writes the preferences file as an earlier run would have left it.</summary>
    /// <summary>Puts <paramref name="record"/> under the settings key of the preferences file, keeping its other keys.</summary>
    private void Store(string record)
    {
        var path = Path.Combine(folder.Path, Preferences.FileName);
        // The existing file is read and extended, because copies kept by an earlier start live in
        // it under other keys.
        var prefs = File.Exists(path) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject() : new System.Text.Json.Nodes.JsonObject();
        // The record is stored as a JSON string and not as a nested object, so even a broken
        // record leaves the preferences file itself readable.
        prefs[SettingsManager.SETTINGS_KEY] = record;
        File.WriteAllText(path, prefs.ToJsonString());
    }
}
