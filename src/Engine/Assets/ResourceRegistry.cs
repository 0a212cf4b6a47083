using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// Resources of one world by name: templates and data assets registered in code, and data assets read from
/// JSON files under the assets folder ("name" is looked up as "assets/name.json"). Records that implement
/// <see cref="ISerializationCallbackReceiver"/> are told before they are written and after they are read.
/// </summary>
public sealed class ResourceRegistry(string assetsPath)
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AttachSerializationCallbacks } },
    };

    /// <summary>The JSON text of a data asset (or any record in one), as the loader reads it back.</summary>
    public static string WriteJson(object asset) => JsonSerializer.Serialize(asset, asset.GetType(), JsonOptions);

    private static void AttachSerializationCallbacks(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(ISerializationCallbackReceiver).IsAssignableFrom(info.Type)) return;
        info.OnSerializing = record => ((ISerializationCallbackReceiver)record).OnBeforeSerialize();
        info.OnDeserialized = record => ((ISerializationCallbackReceiver)record).OnAfterDeserialize();
    }

    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public string AssetsPath { get; } = assetsPath;

    public void RegisterTemplate(Template template) => templates[template.Name] = template;

    public Template RegisterTemplate(string name, Action<Objects.GameObject> build)
    {
        var template = new Template(name, build);
        RegisterTemplate(template);
        return template;
    }

    /// <summary>Registers an asset made on first load (and kept from then on).</summary>
    public void RegisterAsset(string name, Func<object> factory)
    {
        factories[name] = factory;
        loaded.Remove(name);
    }

    public Template? LoadTemplate(string name) => templates.GetValueOrDefault(name);

    public bool HasTemplate(string name) => templates.ContainsKey(name);

    /// <summary>The asset of that name and type, or null (logged) when there is none or it cannot be read.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (typeof(T) == typeof(Template)) return LoadTemplate(name) as T;
        if (loaded.TryGetValue(name, out var cached) && cached is not Objects.EngineObject { Destroyed: true })
            return cached as T;
        object? asset = null;
        if (factories.TryGetValue(name, out var factory))
        {
            try { asset = factory(); }
            catch (Exception e) { Debug.LogException(e, $"resource '{name}'"); }
        }
        else
        {
            asset = ReadJson(name, typeof(T));
        }
        if (asset is null) return null;
        if (asset is Objects.EngineObject eo && string.IsNullOrEmpty(eo.Name)) eo.Name = name;
        loaded[name] = asset;
        return asset as T;
    }

    /// <summary>Reads "assets/relativePath" as JSON into <typeparamref name="T"/>; null (logged) on failure.</summary>
    public T? ReadJson<T>(string relativePath) where T : class => ReadJson(relativePath, typeof(T)) as T;

    private object? ReadJson(string name, Type type)
    {
        var path = ResolvePath(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), type, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Debug.LogError($"Asset '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps lookups inside the assets folder whatever the name holds.</summary>
    private string? ResolvePath(string name)
    {
        var relative = name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name : name + ".json";
        var root = Path.GetFullPath(AssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
