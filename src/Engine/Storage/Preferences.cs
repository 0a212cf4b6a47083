using Engine.Loop;

namespace Engine.Storage;

/// <summary>The running world's preferences (one JSON file in the data folder).</summary>
public static class Preferences
{
    private static PreferenceStore S => EngineWorld.Require().Preferences;

    public const string FileName = "prefs.json";

    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the preferences file; false (logged) when it could not be written.</summary>
    public static bool Save() => S.Save();
}
