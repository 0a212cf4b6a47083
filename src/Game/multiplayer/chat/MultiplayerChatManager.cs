using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Net;
using Net.Client;
using Net.Connections;
using Net.Objects;
using Net.Server;
using Net.Rpcs;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The room's chat, in the network scene on the server and on every client. A client sends its message to the
/// server; the server writes the sender's admitted name and id over whatever the message claims, refuses what is
/// too long, from a banned or room-muted player, or beyond the rate, keeps the last <see cref="MaxCacheMessages"/>
/// and sends it on to every admitted client. A client keeps the messages of its connection (the last
/// <see cref="MaxClientMessages"/>) and, once when it starts, asks the server for its history, so a joiner sees
/// the last messages. The host's own messages and the server's notices are sent on but not kept in the history.
/// </summary>
public sealed class MultiplayerChatManager : NetworkBehaviour
{
    public const int MaxCacheMessages = 32;
    public const int MaxClientMessages = 200;

    /// <summary>The longest message the server relays, and the longest the chat's input takes.</summary>
    public const int MaxMessageLength = 256;

    /// <summary>At most <see cref="RateLimitMessages"/> messages of one connection within <see cref="RateLimitSeconds"/>.</summary>
    public const int RateLimitMessages = 5;

    public const float RateLimitSeconds = 5f;

    /// <summary>A history larger than this is refused unread: 32 full messages take far less.</summary>
    public const int MaxHistoryJsonLength = 256 * 1024;

    public const string ClientStartLog = "MultiplayerChatManager Iniciou no Client, pedindo cache de mensagens ao servidor.";

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private readonly List<ChatMessage> serverCache = new();
    private readonly List<ChatMessage> clientMessages = new();
    private readonly Dictionary<NetworkConnection, SenderRate> rates = new();
    private readonly HashSet<NetworkConnection> historySent = new();
    private readonly ServerRpc requestChatCache;
    private readonly TargetRpc<string?> sendChatCacheJson;
    private ServerManager? followedServer;
    private ClientManager? followedClient;
    private bool awaitingHistory;

    public MultiplayerChatManager()
    {
        requestChatCache = new ServerRpc(this, 0, RequestChatCacheServerRpc, requireOwnership: false);
        sendChatCacheJson = new TargetRpc<string?>(this, 1, SendChatCacheJsonTargetRpc);
    }

    /// <summary>On a client, for each message received (and once with the last of a history).</summary>
    public static event Action<ChatMessage>? OnNewMessage;

    /// <summary>The last messages the server relayed, oldest first (server only).</summary>
    public IReadOnlyList<ChatMessage> serverMessageCache => serverCache;

    /// <summary>The messages this client received during its connection, oldest first.</summary>
    public IReadOnlyList<ChatMessage> chatMessages => clientMessages;

    protected override void Awake() => MultiplayerManager.Offer(this);

    protected override void OnDestroy()
    {
        Unfollow();
        MultiplayerManager.Withdraw(this);
    }

    public override void OnStartServer()
    {
        MultiplayerManager.Offer(this);
        followedServer = ServerManager;
        followedServer!.RegisterBroadcast<ChatMessage>(OnServerChatMessage);
        followedServer.OnRemoteConnectionState += OnRemoteConnectionState;
    }

    public override void OnStopServer()
    {
        UnfollowServer();
        serverCache.Clear();
        rates.Clear();
        historySent.Clear();
    }

    public override void OnStartClient()
    {
        MultiplayerManager.Offer(this);
        followedClient = ClientManager;
        followedClient!.RegisterBroadcast<ChatMessage>(OnClientChatMessage);
        followedClient.OnClientConnectionState += OnClientConnectionState;
        Debug.Log(ClientStartLog);
        awaitingHistory = true;
        requestChatCache.Send();
    }

    public override void OnStopClient()
    {
        UnfollowClient();
        clientMessages.Clear();
    }

    /// <summary>The chat of <paramref name="manager"/> (the game's own network manager, in a process that runs several).</summary>
    public static MultiplayerChatManager? Of(NetworkManager? manager)
    {
        var registered = MultiplayerManager.multiplayerChatManager;
        if (manager is null || (registered.IsAlive() && registered.NetworkManager == manager)) return registered;
        return EngineObject.FindObjectsOfType<MultiplayerChatManager>().FirstOrDefault(c => c.NetworkManager == manager) ?? registered;
    }

    /// <summary>Sends a message typed by the local player, as typed (also when empty).</summary>
    public void SendChatMessage(string? messageContent)
    {
        var user = GameDataContent.gameData.user;
        SendChatMessage(new ChatMessage { userName = user.UserName, userUID = user.UserUID, message = messageContent ?? "" });
    }

    /// <summary>In a process that runs the server: to every admitted client at once, uncached; on a client: to the server.</summary>
    public void SendChatMessage(ChatMessage message)
    {
        if (IsServerInitialized)
        {
            ServerManager!.Broadcast(message);
            return;
        }
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        ClientManager!.Broadcast(message);
    }

    /// <summary>A notice of the server to one connection only.</summary>
    public void SendServerNotice(NetworkConnection connection, string text)
    {
        if (IsServerInitialized) ServerManager!.Broadcast(connection, ModerationManager.ServerNotice(text));
    }

    /// <summary>Sends the server's history to one client as JSON.</summary>
    public void RequestCacheChatToClient(NetworkConnection target)
    {
        if (!IsServerInitialized) return;
        var response = new ChatCacheResponse { messages = serverCache.ToArray() };
        sendChatCacheJson.Send(target, JsonSerializer.Serialize(response, JsonOptions));
    }

    /// <summary>The local content filter mutes <paramref name="userUID"/>'s chat; a player without an entry is not muted.</summary>
    public static bool ClientIsBlocked(string? userUID) =>
        userUID is not null && MultiplayerManager.contentFilter is { } filter && filter.IsAlive()
        && filter.playersContent.TryGetValue(userUID, out var entry) && entry.blockChatMessages;

    internal static void ResetForTests() => OnNewMessage = null;

    private void RequestChatCacheServerRpc(NetworkConnection sender)
    {
        // Asked once per connection; a client asking again gets nothing more.
        if (sender is null || !sender.IsAuthenticated || !historySent.Add(sender)) return;
        RequestCacheChatToClient(sender);
    }

    private void OnServerChatMessage(NetworkConnection sender, ChatMessage message)
    {
        if (sender.CustomData is not ClientAuthData auth) return;
        string text = message.message ?? "";
        var moderation = GetComponent<ModerationManager>();
        if (text.Length > MaxMessageLength)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MultiplayerChatManager] Mensagem de {0} caracteres de {1} recusada", text.Length, LogText.Escape(auth.Guid)));
            SendServerNotice(sender, Localization.GetText("Chat.MensagemLonga", MaxMessageLength));
            return;
        }
        if (moderation is not null && moderation.IsPlayerBanned(auth.Guid)) return;
        if (moderation is not null && moderation.IsPlayerMuted(auth.Guid))
        {
            SendServerNotice(sender, Localization.GetText("Chat.VoceSilenciado"));
            return;
        }
        if (!RateOf(sender).Admit(Time.UnscaledTime, out bool tellSender))
        {
            if (!tellSender) return;
            Debug.Log($"[MultiplayerChatManager] Mensagens de {LogText.Escape(auth.Guid)} acima do limite descartadas");
            SendServerNotice(sender, Localization.GetText("Chat.MuitasMensagens"));
            return;
        }
        var relayed = new ChatMessage { userName = auth.Username, userUID = auth.Guid, message = text };
        Debug.Log($"[MultiplayerChatManager] {LogText.Escape(auth.Username)} ({LogText.Escape(auth.Guid)}): {LogText.Escape(text)}");
        serverCache.Add(relayed);
        if (serverCache.Count > MaxCacheMessages) serverCache.RemoveAt(0);
        ServerManager!.Broadcast(relayed);
    }

    private void OnClientChatMessage(ChatMessage message)
    {
        clientMessages.Add(message);
        if (clientMessages.Count > MaxClientMessages) clientMessages.RemoveAt(0);
        SafeRaise.Raise(OnNewMessage, message, "[MultiplayerChatManager] OnNewMessage handler");
    }

    private void SendChatCacheJsonTargetRpc(string? json) => ReceiveHistory(json);

    /// <summary>The client's side of the history: an empty text is ignored; one that cannot be used is logged and changes nothing.</summary>
    internal void ReceiveHistory(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        if (json.Length > MaxHistoryJsonLength)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[MultiplayerChatManager] Histórico de {0} caracteres recusado", json.Length));
            return;
        }
        ChatCacheResponse? response;
        try
        {
            response = JsonSerializer.Deserialize<ChatCacheResponse>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            Debug.LogError("[MultiplayerChatManager] Histórico ilegível: " + LogText.Escape(e.Message));
            return;
        }
        var messages = response?.messages ?? [];
        var arrivedMeanwhile = awaitingHistory ? ArrivedBeforeTheHistory(messages) : [];
        awaitingHistory = false;
        clientMessages.Clear();
        clientMessages.AddRange(messages.Concat(arrivedMeanwhile).TakeLast(MaxClientMessages));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Recebido cache de {0} mensagens do servidor.", messages.Length));
        if (clientMessages.Count > 0) SafeRaise.Raise(OnNewMessage, clientMessages[^1], "[MultiplayerChatManager] OnNewMessage handler");
    }

    /// <summary>
    /// What this client received between asking for the history and getting it and the history does not hold:
    /// the server's notices and the host's messages, which are never kept in it. The server answered after
    /// sending those, so the rest are in the history already.
    /// </summary>
    private List<ChatMessage> ArrivedBeforeTheHistory(ChatMessage[] history)
    {
        var unmatched = history.ToList();
        var kept = new List<ChatMessage>();
        foreach (var message in clientMessages)
        {
            int at = unmatched.FindIndex(m => m.userUID == message.userUID && m.userName == message.userName && m.message == message.message);
            if (at >= 0) unmatched.RemoveAt(at);
            else kept.Add(message);
        }
        return kept;
    }

    private SenderRate RateOf(NetworkConnection sender)
    {
        if (!rates.TryGetValue(sender, out var rate)) rates[sender] = rate = new SenderRate();
        return rate;
    }

    private void OnRemoteConnectionState(NetworkConnection connection, RemoteConnectionState state)
    {
        if (state != RemoteConnectionState.Stopped) return;
        rates.Remove(connection);
        historySent.Remove(connection);
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        if (state == LocalConnectionState.Stopped) clientMessages.Clear();
    }

    private void Unfollow()
    {
        UnfollowServer();
        UnfollowClient();
    }

    private void UnfollowServer()
    {
        if (followedServer is null) return;
        followedServer.UnregisterBroadcast<ChatMessage>(OnServerChatMessage);
        followedServer.OnRemoteConnectionState -= OnRemoteConnectionState;
        followedServer = null;
    }

    private void UnfollowClient()
    {
        if (followedClient is null) return;
        followedClient.UnregisterBroadcast<ChatMessage>(OnClientChatMessage);
        followedClient.OnClientConnectionState -= OnClientConnectionState;
        followedClient = null;
    }

    /// <summary>The times of one sender's last messages, and whether it was told about the limit in this window.</summary>
    private sealed class SenderRate
    {
        private readonly Queue<float> times = new();
        private bool told;

        public bool Admit(float now, out bool tellSender)
        {
            while (times.Count > 0 && now - times.Peek() >= RateLimitSeconds) times.Dequeue();
            if (times.Count < RateLimitMessages)
            {
                times.Enqueue(now);
                told = false;
                tellSender = false;
                return true;
            }
            tellSender = !told;
            told = true;
            return false;
        }
    }
}
