using System.Collections;
using System.Runtime.Serialization;
using System.Text.Json;
using Engine.Assets;
using Engine.Logging;

namespace Game.Core;

/// <summary>The non-generic root of the serializable dictionaries, so the data-asset JSON converter can find them.</summary>
public abstract class SerializableDictionary_Base
{
    /// <summary>The non-generic root of the wrappers that hold one value each in the stored values array.</summary>
    public abstract class Cache
    {
    }

    /// <summary>The run-time map, with the standard map's constructor from object-serialization data.</summary>
    [Serializable]
    public class Dictionary<TKey, TValue> : System.Collections.Generic.Dictionary<TKey, TValue> where TKey : notnull
    {
        public Dictionary()
        {
        }

        public Dictionary(IDictionary<TKey, TValue> dict) : base(dict)
        {
        }

        // Kept for the runtime's object serialization, which hands the map its own stored form.
#pragma warning disable SYSLIB0051
        public Dictionary(SerializationInfo info, StreamingContext context) : base(info, context)
        {
        }
#pragma warning restore SYSLIB0051
    }

    /// <summary>Writes the stored arrays as { "keys": [...], "values": [...] }, after filling them from the map.</summary>
    internal abstract void WriteStored(Utf8JsonWriter writer, JsonSerializerOptions options);

    /// <summary>Reads { "keys": [...], "values": [...] } into the stored arrays, then rebuilds the map from them.</summary>
    internal abstract void ReadStored(ref Utf8JsonReader reader, JsonSerializerOptions options);
}

/// <summary>
/// A key-value map that a data asset can store: at run time an ordinary map; for storing, its content is mirrored
/// into two parallel arrays, <see cref="keys"/> and <see cref="values"/>, and rebuilt from them when loaded (a key
/// stored twice keeps its last value; arrays of unequal length are ignored; a null key is skipped with a warning).
/// </summary>
public abstract class SerializableDictionary_Base<TKey, TValue, TValueCache> : SerializableDictionary_Base,
    IDictionary<TKey, TValue>, IDictionary, ISerializable, IDeserializationCallback, ISerializationCallbackReceiver
    where TKey : notnull
{
    private const string KeysMember = "keys";
    private const string ValuesMember = "values";

    public Dictionary<TKey, TValue> dictionary;

    /// <summary>The stored keys; none between a load and the next store.</summary>
    public TKey[]? keys;

    /// <summary>The stored values, parallel to <see cref="keys"/>.</summary>
    public TValueCache[]? values;

    protected SerializableDictionary_Base() => dictionary = new Dictionary<TKey, TValue>();

    protected SerializableDictionary_Base(IDictionary<TKey, TValue> dict) => dictionary = new Dictionary<TKey, TValue>(dict);

    protected SerializableDictionary_Base(SerializationInfo info, StreamingContext context) =>
        dictionary = new Dictionary<TKey, TValue>(info, context);

    protected abstract void SetValue(TValueCache[] cache, int i, TValue value);

    protected abstract TValue GetValue(TValueCache[] cache, int i);

    /// <summary>Empties the map, then writes every pair of <paramref name="dict"/> into it.</summary>
    public void CopyFrom(IDictionary<TKey, TValue> dict)
    {
        dictionary.Clear();
        foreach (var (key, value) in dict) dictionary[key] = value;
    }

    public void OnBeforeSerialize()
    {
        if (dictionary is null) return;
        keys = new TKey[dictionary.Count];
        values = new TValueCache[dictionary.Count];
        int i = 0;
        foreach (var (key, value) in dictionary)
        {
            keys[i] = key;
            SetValue(values, i, value);
            i++;
        }
    }

    public void OnAfterDeserialize()
    {
        if (keys is null || values is null || keys.Length != values.Length) return;
        dictionary.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] is null)
            {
                Debug.LogWarning($"A stored {GetType().Name} has no key at position {i}; its value is left out");
                continue;
            }
            dictionary[keys[i]] = GetValue(values, i);
        }
        keys = null;
        values = null;
    }

    internal override void WriteStored(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        OnBeforeSerialize();
        writer.WriteStartObject();
        writer.WritePropertyName(KeysMember);
        JsonSerializer.Serialize(writer, keys, options);
        writer.WritePropertyName(ValuesMember);
        JsonSerializer.Serialize(writer, values, options);
        writer.WriteEndObject();
    }

    internal override void ReadStored(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a {GetType().Name} is stored as an object with keys and values");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = reader.GetString();
            reader.Read();
            if (string.Equals(member, KeysMember, StringComparison.OrdinalIgnoreCase)) keys = JsonSerializer.Deserialize<TKey[]>(ref reader, options);
            else if (string.Equals(member, ValuesMember, StringComparison.OrdinalIgnoreCase)) values = JsonSerializer.Deserialize<TValueCache[]>(ref reader, options);
            else reader.Skip();
        }
        OnAfterDeserialize();
    }

    public TValue this[TKey key]
    {
        get => dictionary[key];
        set => dictionary[key] = value;
    }

    public ICollection<TKey> Keys => dictionary.Keys;

    public ICollection<TValue> Values => dictionary.Values;

    public int Count => dictionary.Count;

    public bool IsReadOnly => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).IsReadOnly;

    public void Add(TKey key, TValue value) => dictionary.Add(key, value);

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

    public bool Remove(TKey key) => dictionary.Remove(key);

    public bool TryGetValue(TKey key, out TValue value) => dictionary.TryGetValue(key, out value!);

    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Add(item);

    public void Clear() => dictionary.Clear();

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).CopyTo(array, arrayIndex);

    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Remove(item);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => dictionary.GetEnumerator();

    public bool IsFixedSize => ((IDictionary)dictionary).IsFixedSize;

    ICollection IDictionary.Keys => ((IDictionary)dictionary).Keys;

    ICollection IDictionary.Values => ((IDictionary)dictionary).Values;

    public bool IsSynchronized => ((ICollection)dictionary).IsSynchronized;

    public object SyncRoot => ((ICollection)dictionary).SyncRoot;

    public object? this[object key]
    {
        get => ((IDictionary)dictionary)[key];
        set => ((IDictionary)dictionary)[key] = value;
    }

    public void Add(object key, object? value) => ((IDictionary)dictionary).Add(key, value);

    public bool Contains(object key) => ((IDictionary)dictionary).Contains(key);

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)dictionary).GetEnumerator();

    public void Remove(object key) => ((IDictionary)dictionary).Remove(key);

    public void CopyTo(Array array, int index) => ((ICollection)dictionary).CopyTo(array, index);

#pragma warning disable SYSLIB0051 // the runtime's object serialization is forwarded to the map as it stands
    public void GetObjectData(SerializationInfo info, StreamingContext context) => dictionary.GetObjectData(info, context);
#pragma warning restore SYSLIB0051

    public void OnDeserialization(object? sender) => dictionary.OnDeserialization(sender);
}
