namespace Game.Multiplayer;

/// <summary>The server's chat history as one JSON object: <c>{ "messages": [ { "userName", "userUID", "message" } ] }</c>.</summary>
public sealed class ChatCacheResponse
{
    public ChatMessage[]? messages { get; set; }
}
