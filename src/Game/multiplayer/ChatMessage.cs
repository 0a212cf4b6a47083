namespace Game.Multiplayer;

/// <summary>One chat line of a room. The user id "Server" marks the server's own notices.</summary>
public struct ChatMessage
{
    public string? userName;
    public string? userUID;
    public string? message;
}
