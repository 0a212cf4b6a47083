using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// A colour in the older record's form: an object of the four channels r, g, b and a. Reading ignores the case
/// and any other key; a missing channel is 0, a missing alpha 1.
/// </summary>
internal sealed class LegacyColorJson : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour is an object of r, g, b and a");
        float r = 0f, g = 0f, b = 0f, a = 1f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString() ?? "";
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                reader.Skip();
                continue;
            }
            float value = reader.GetSingle();
            switch (key.ToLowerInvariant())
            {
                case "r": r = value; break;
                case "g": g = value; break;
                case "b": b = value; break;
                case "a": a = value; break;
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }
}
