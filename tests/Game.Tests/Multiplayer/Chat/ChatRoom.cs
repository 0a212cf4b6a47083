using Game.Multiplayer;
using Net;

namespace Game.Tests.Multiplayer.Chat;

/// <summary>A room server with named clients, each client's chat and the server's moderation at hand.</summary>
internal sealed class ChatRoom : IDisposable
{
    public ChatRoom() => Harness = new RoomHarness();

    public RoomHarness Harness { get; }

    public Dictionary<string, NetworkManager> Clients { get; } = new();

    private readonly Dictionary<string, MultiplayerChatManager> chats = new();

    public ModerationManager Moderation => ModerationManager.ServerOf(Harness.Server) ?? throw new InvalidOperationException("no moderation");

    public MultiplayerChatManager ServerChat => Moderation.GetComponent<MultiplayerChatManager>()!;

    public ChatRoom Start(params string[] names)
    {
        Harness.StartServer(maxPlayers: 8);
        foreach (var name in names) Join(name);
        return this;
    }

    /// <summary>Joins a client named <paramref name="name"/> with the id "uid-" + the name in lower case, and waits for its chat.</summary>
    public NetworkManager Join(string name)
    {
        var client = Harness.Connect(name, Uid(name));
        Clients[name] = client;
        Harness.StepUntil(() => MultiplayerChatManager.Of(client) is { IsClientInitialized: true }, $"{name}'s chat");
        chats[name] = MultiplayerChatManager.Of(client)!;
        return client;
    }

    public static string Uid(string name) => "uid-" + name.ToLowerInvariant();

    /// <summary>The chat of the client's last join (kept after its connection ends).</summary>
    public MultiplayerChatManager ChatOf(string name) => chats[name];

    public IEnumerable<string?> TextsOf(string name) => ChatOf(name).chatMessages.Select(m => m.message);

    public Net.Connections.NetworkConnection ServerSideOf(string name) => Harness.ServerSideOf(Clients[name]);

    public void Say(string name, string text) => ChatOf(name).SendChatMessage(new ChatMessage { userName = name, userUID = Uid(name), message = text });

    /// <summary>Steps until every listed client holds a message with <paramref name="text"/>.</summary>
    public void UntilAllHave(string text, params string[] names) =>
        Harness.StepUntil(() => names.All(n => TextsOf(n).Contains(text)), $"'{text}' at {string.Join(", ", names)}");

    public void Dispose() => Harness.Dispose();
}
