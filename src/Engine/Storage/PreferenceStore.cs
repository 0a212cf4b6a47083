using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file. Read on first use; written by
/// <see cref="Save"/> and when the game quits. A damaged file (or a folder in its place) is moved aside and play
/// goes on with defaults; values of other JSON kinds found in the file are kept and written back untouched.
/// </summary>
public sealed class PreferenceStore(string filePath)
{
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;

    public string FilePath { get; } = filePath;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out var v) || v.GetValueKind() != JsonValueKind.Number) return defaultValue;
        return v.TryGetValue<float>(out var f) ? f : v.TryGetValue<double>(out var d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the file when something changed; an I/O failure is logged and the values stay in memory. True when
    /// the file holds every value (written now, or nothing to write).
    /// </summary>
    public bool Save()
    {
        if (!loaded || !dirty) return true;
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[key] = value?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be saved to '{FilePath}': {e.Message}");
            return false;
        }
    }

    private void Set(string key, JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value;
        dirty = true;
    }

    private bool TryGet(string key, out JsonValue value)
    {
        EnsureLoaded();
        value = null!;
        if (!values.TryGetValue(key, out var node) || node is not JsonValue stored) return false;
        value = stored;
        return true;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        foreach (var stray in AtomicFile.SweepStrayTemps(FilePath))
            Debug.Log($"Removed '{stray}', left by a preferences write that was cut off");
        if (Directory.Exists(FilePath))
        {
            SetAside("a folder stands where the file should be");
            return;
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath));
            if (node is not JsonObject obj) throw new JsonException("the root is not an object");
            foreach (var (key, value) in obj) values[key] = value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            SetAside($"the file was damaged ({e.Message})");
        }
    }

    private void SetAside(string problem)
    {
        try
        {
            var moved = AtomicFile.MoveAside(FilePath, DateTime.UtcNow);
            Debug.LogWarning($"Preferences: {problem}; moved to '{moved}', using defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences: {problem} and it could not be moved aside: {moveError.Message}");
        }
    }
}
