using System.Reflection;
using System.Text.Json;

namespace Game.Oficina;

/// <summary>
/// A customization record as it stood at one moment, put back into the very same object later: the inventory
/// item keeps holding it, so a purchase whose save failed leaves no trace of the edit in memory either.
/// </summary>
public sealed class RecordSnapshot<T> where T : class
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly FieldInfo[] Fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private readonly T target;
    private readonly string json;

    public RecordSnapshot(T target)
    {
        this.target = target;
        json = JsonSerializer.Serialize(target, Json);
    }

    /// <summary>Copies every field of the saved state back into the record.</summary>
    public void Restore()
    {
        var saved = JsonSerializer.Deserialize<T>(json, Json);
        if (saved is null) return;
        foreach (var field in Fields) field.SetValue(target, field.GetValue(saved));
    }
}
