using System.Text.Json;

namespace Game.Multiplayer;

/// <summary>
/// Who an admitted connection is: what its admission request said, kept by the server as the connection's custom
/// data. The room and the player objects read a player's name and id from here, never from later messages.
/// </summary>
public sealed record ClientAuthData(string? Username, string? Guid, string? Platform, string? Version)
{
    /// <summary>The JSON of a connection's custom data for the logs: "null" when there is none.</summary>
    public static string Describe(object? customData) => customData is null ? "null" : JsonSerializer.Serialize(customData, customData.GetType());
}
