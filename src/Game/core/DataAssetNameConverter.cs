using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Logging;

namespace Game.Core;

/// <summary>
/// Writes a reference to another data asset as that asset's resource name (for example "catalogues/cargo/Bau")
/// and reads it back as the one loaded asset of that name, so that every reference shares one object. A name
/// without an asset reads as null and is logged.
/// </summary>
public sealed class DataAssetNameConverter<T> : JsonConverter<T> where T : DataAsset
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"a {typeof(T).Name} reference must be the asset's name");
        var name = reader.GetString();
        if (string.IsNullOrEmpty(name)) return null;
        var asset = Resources.Load<T>(name);
        if (asset is null) Debug.LogError($"Data asset '{name}' ({typeof(T).Name}) does not exist; the reference is left empty");
        return asset;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
