using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Audio;

/// <summary>Reads a clip from its path under the assets folder; a missing file reads as no clip (and is logged).</summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip>
{
    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("an audio clip is written as the path of its file");
        var path = reader.GetString();
        return string.IsNullOrWhiteSpace(path) ? null : AudioClip.Load(path);
    }

    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Path);
}
