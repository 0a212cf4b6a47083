using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Web;

/// <summary>
/// JSON of plain records as services exchange them: the public instance fields (not readonly ones, nor those
/// marked <see cref="NonSerializedAttribute"/>), keyed by their names exactly as declared (case counts), in
/// declaration order; properties are left out. Writing puts "" for a null text, [] for a null list or array and
/// the defaults of a null nested record; reading leaves the defaults of missing keys, ignores unknown keys and
/// fills the same empties, so a record read never holds a null text, list or nested record. A field meant to carry
/// JSON text (a metadata document) is a plain string field and travels as an escaped JSON string.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        // Texts stay readable (accents, quotes as \"), as the services write them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = 64,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    /// <summary>The record's JSON text: its public fields in declared order.</summary>
    /// <exception cref="ArgumentNullException">no record given.</exception>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Reads a record of type <typeparamref name="T"/> from JSON text.</summary>
    /// <exception cref="FormatException">the text is not JSON of that shape; the message is the parser's.</exception>
    public static T FromJson<T>(string json)
    {
        if (TryFromJson(json, out T record, out var error)) return record;
        throw new FormatException(error);
    }

    /// <summary>Reads a record as <see cref="FromJson{T}"/> does; false with the parser's message instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, out T record, out string error)
    {
        record = default!;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "The JSON text is empty";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, Options);
            if (read is null)
            {
                error = "The JSON text holds null, not a record";
                return false;
            }
            record = Filled(read, 0);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Wraps a bare JSON array into an object whose only key is <paramref name="key"/>: "[..]" gives {"key":[..]}.</summary>
    public static string WrapArray(string bareArray, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return "{" + JsonSerializer.Serialize(key, Options) + ":" + (bareArray ?? "").Trim() + "}";
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not FieldInfo field || field.IsStatic || field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), false))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            property.Order = DeclarationOrder(field);
            var type = field.FieldType;
            var get = property.Get;
            if (get is null) continue;
            if (type == typeof(string)) property.Get = owner => get(owner) ?? "";
            else if (EmptyOf(type) is not null) property.Get = owner => get(owner) ?? EmptyOf(type);
        }
    }

    /// <summary>Base-class fields first, then each class's own in the order its source declares them.</summary>
    private static int DeclarationOrder(FieldInfo field)
    {
        int depth = 0;
        for (var t = field.DeclaringType?.BaseType; t is not null && t != typeof(object); t = t.BaseType) depth++;
        return depth * 1_000_000 + (field.MetadataToken & 0x00FFFFFF);
    }

    /// <summary>The empty value a null field of this type stands for: an empty list or array, or a record of defaults.</summary>
    private static object? EmptyOf(Type type)
    {
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsValueType || type == typeof(string) || type.IsAbstract || type.IsInterface) return null;
        if (type.GetConstructor(Type.EmptyTypes) is null) return null;
        if (typeof(IEnumerable).IsAssignableFrom(type) && !typeof(IList).IsAssignableFrom(type)) return null;
        return Activator.CreateInstance(type);
    }

    private static T Filled<T>(T record, int depth)
    {
        if (record is null || depth > 32) return record;
        var type = record.GetType();
        if (type.IsValueType || type == typeof(string)) return record;
        if (record is IList list)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } item && !item.GetType().IsValueType && item is not string) Filled(item, depth + 1);
            return record;
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            var value = field.GetValue(record);
            if (value is null)
            {
                value = field.FieldType == typeof(string) ? "" : EmptyOf(field.FieldType);
                if (value is null) continue;
                field.SetValue(record, value);
            }
            if (field.FieldType != typeof(string) && !field.FieldType.IsValueType) Filled(value, depth + 1);
        }
        return record;
    }
}
