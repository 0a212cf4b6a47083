using System.Runtime.Serialization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Core;

/// <summary>The wrapper type of <see cref="SerializableDictionary{TKey, TValue, TValueCache}"/>'s stored values.</summary>
public static class SerializableDictionary
{
    /// <summary>One stored value, wrapped: for values (lists, arrays) that cannot stand directly in an array.</summary>
    public class Cache<T> : SerializableDictionary_Base.Cache
    {
        public T data = default!;
    }
}

/// <summary>A serializable dictionary whose values stand directly in the stored values array.</summary>
[JsonConverter(typeof(SerializableDictionaryJsonConverter))]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary_Base<TKey, TValue, TValue> where TKey : notnull
{
    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dict) : base(dict)
    {
    }

    protected SerializableDictionary(SerializationInfo info, StreamingContext context) : base(info, context)
    {
    }

    protected override void SetValue(TValue[] cache, int i, TValue value) => cache[i] = value;

    protected override TValue GetValue(TValue[] cache, int i) => cache[i];
}

/// <summary>A serializable dictionary whose values are each stored inside a new <typeparamref name="TValueCache"/>.</summary>
[JsonConverter(typeof(SerializableDictionaryJsonConverter))]
public class SerializableDictionary<TKey, TValue, TValueCache> : SerializableDictionary_Base<TKey, TValue, TValueCache>
    where TKey : notnull
    where TValueCache : SerializableDictionary.Cache<TValue>, new()
{
    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dict) : base(dict)
    {
    }

    protected SerializableDictionary(SerializationInfo info, StreamingContext context) : base(info, context)
    {
    }

    protected override void SetValue(TValueCache[] cache, int i, TValue value) => cache[i] = new TValueCache { data = value };

    protected override TValue GetValue(TValueCache[] cache, int i) => cache[i] is { } wrapped ? wrapped.data : default!;
}

/// <summary>Stores a serializable dictionary in a data asset's JSON as its two arrays, "keys" and "values".</summary>
public sealed class SerializableDictionaryJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeof(SerializableDictionary_Base).IsAssignableFrom(typeToConvert) && !typeToConvert.IsAbstract;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : SerializableDictionary_Base
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            var map = (T)Activator.CreateInstance(typeToConvert)!;
            map.ReadStored(ref reader, options);
            return map;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => value.WriteStored(writer, options);
    }
}
