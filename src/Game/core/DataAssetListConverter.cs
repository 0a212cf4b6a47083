using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets;

namespace Game.Core;

/// <summary>
/// A list of references to other data assets, written as their resource names; each name reads back as the one
/// loaded asset of that name. Names without an asset are logged and left out of the list.
/// </summary>
public sealed class DataAssetListConverter<T> : JsonConverter<List<T>> where T : DataAsset
{
    private readonly DataAssetNameConverter<T> item = new();

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return new List<T>();
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"a list of {typeof(T).Name} references must be an array of asset names");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            if (item.Read(ref reader, typeof(T), options) is { } asset) list.Add(asset);
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var asset in value) writer.WriteStringValue(asset.Name);
        writer.WriteEndArray();
    }
}
