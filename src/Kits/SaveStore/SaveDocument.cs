/*
 * Translates between a save's UTF-8 JSON and an in-memory table of tagged values. Parse walks the
 * root object, lets ReadEntry check and split each member, and stores the result through Set;
 * ToUtf8 writes the table back out. Values stay as raw JSON bytes, so a file can be read and
 * rewritten without knowing the types its tags name. The key list and the dictionary must hold the
 * same keys, which Set alone maintains.
 */
using System.Text.Json;

namespace Kits.SaveStore;

/// <summary>
/// The plain content of a save file: one JSON object whose members are the keys, each holding
/// { "__type": tag, "value": JSON } in the order the keys were first written.
/// </summary>
internal sealed class SaveDocument
{
    public const string TypeMember = "__type";
    public const string ValueMember = "value";

    private readonly List<string> order = new();
    /// <summary>
    /// Ordinal comparison keeps "Gold" and "gold" as two separate keys.
    /// </summary>
    private readonly Dictionary<string, (string Tag, byte[] Json)> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view, not a copy: adding a new key while enumerating it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<string> Keys => order;

    public bool Contains(string key) => entries.ContainsKey(key);

    public bool TryGet(string key, out string tag, out byte[] json)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            (tag, json) = entry;
            return true;
        }
        tag = "";
        json = Array.Empty<byte>();
        return false;
    }

    public void Set(string key, string tag, byte[] json)
    {
        // Must run before the assignment below, which would make the key look already known.
        // Setting a, b, a leaves the order a, b with a's newer value.
        if (!entries.ContainsKey(key)) order.Add(key);
        entries[key] = (tag, json);
    }

    /// <exception cref="SaveDataException">when the bytes are not a save document.</exception>
    public static SaveDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        var document = new SaveDocument();
        try
        {
            using var json = JsonDocument.Parse(utf8);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new SaveDataException("the file content is not a JSON object");
            foreach (var member in json.RootElement.EnumerateObject())
            {
                // Set would silently replace the first value, so a duplicate is refused
                // beforehand.
                if (document.Contains(member.Name))
                    throw new SaveDataException($"the key '{member.Name}' appears twice");
                var (tag, value) = ReadEntry(member);
                document.Set(member.Name, tag, value);
            }
        }
        catch (JsonException e)
        {
            throw new SaveDataException($"the file content is not valid JSON: {e.Message}", e);
        }
        return document;
    }

    public byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending output, before the buffer
        // is copied.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var key in order)
            {
                var (tag, json) = entries[key];
                writer.WritePropertyName(key);
                writer.WriteStartObject();
                writer.WriteString(TypeMember, tag);
                writer.WritePropertyName(ValueMember);
                // Unchecked, so bytes given to Set must be one complete JSON value.
                writer.WriteRawValue(json, skipInputValidation: true);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static (string Tag, byte[] Json) ReadEntry(JsonProperty member)
    {
        var entry = member.Value;
        if (entry.ValueKind == JsonValueKind.Object
            && entry.TryGetProperty(TypeMember, out var tag) && tag.ValueKind == JsonValueKind.String
            && entry.TryGetProperty(ValueMember, out var value))
        {
            // Serializing copies the value out of the JsonDocument, which is disposed when Parse
            // returns. Other members of the entry are dropped.
            return (tag.GetString()!, JsonSerializer.SerializeToUtf8Bytes(value));
        }
        throw new SaveDataException($"the key '{member.Name}' does not hold a tagged value");
    }
}
