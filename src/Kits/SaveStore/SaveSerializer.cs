using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kits.SaveStore;

/// <summary>
/// Turns stored values to and from JSON: public fields and properties by their exact names, lists as arrays.
/// Members missing from the JSON keep what the constructor (or the target object) gave them.
/// </summary>
internal static class SaveSerializer
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A NaN from a game glitch must not make every later save fail.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static byte[] Serialize<T>(T value, string key)
    {
        try
        {
            return JsonSerializer.SerializeToUtf8Bytes(value, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SaveDataException($"the value for key '{key}' cannot be stored: {e.Message}", e);
        }
    }

    public static T Deserialize<T>(byte[] json, string key)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SaveDataException($"the value of key '{key}' does not fit {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Sets each member present in the JSON object on <paramref name="target"/>, all or nothing: when any member
    /// fails to read, the target is left untouched.
    /// </summary>
    public static void PopulateInto(byte[] json, object target, string key)
    {
        var info = Options.GetTypeInfo(target.GetType());
        var assignments = new List<(JsonPropertyInfo Member, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new SaveDataException($"the value of key '{key}' is not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var member = FindMember(info, property.Name);
                if (member?.Set is null) continue;
                assignments.Add((member, property.Value.Deserialize(member.PropertyType, Options)));
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SaveDataException($"the value of key '{key}' does not fit {target.GetType().Name}: {e.Message}", e);
        }
        foreach (var (member, value) in assignments) member.Set!(target, value);
    }

    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name)
    {
        foreach (var member in info.Properties)
            if (member.Name == name) return member;
        return null;
    }
}
