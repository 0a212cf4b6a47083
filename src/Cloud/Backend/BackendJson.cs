using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cloud.Backend;

/// <summary>The backend's JSON: snake_case keys, fields in declared order, numbers as numbers.</summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        PropertyNameCaseInsensitive = false,
        // Answers are JSON for game clients, never HTML: Portuguese letters and the quotes in metadata stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>An answer of <paramref name="record"/> in the backend's form.</summary>
    public static IResult Answer(object record) => Results.Json(record, Options);

    /// <summary>The request's body as <typeparamref name="T"/>; an absent or malformed one is refused with 400.</summary>
    public static async Task<T> ReadAsync<T>(HttpRequest request) where T : class
    {
        string text;
        using (var reader = new StreamReader(request.Body))
            text = await reader.ReadToEndAsync();
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw ServiceException.BadRequest("The call needs a JSON object body");
        }
        catch (JsonException e)
        {
            throw ServiceException.BadRequest("The body is not valid JSON: " + e.Message);
        }
    }
}
