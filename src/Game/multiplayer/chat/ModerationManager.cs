using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;

namespace Game.Multiplayer;

/// <summary>
/// The server's moderation: kick, ban and room mute, each announced in the chat. Only code running in the server's
/// own process calls it (the host's room panel, the dedicated server's operator console); no network call reaches it,
/// so a remote player can never moderate. A kick or a ban tells the player why (<see cref="TargetDisconnectHandle"/>)
/// and ends every connection of the player <see cref="DisconnectDelay"/> later; a ban is kept in the data folder
/// (<see cref="BanList"/>) and refused at admission, also after a restart; a mute makes the server drop the
/// player's messages. On a process that runs no server each operation logs the framework's warning.
/// </summary>
public sealed class ModerationManager : NetworkBehaviour
{
    public const string KickReason = "kick";
    public const string BanReason = "ban";
    public const string ServerUserName = "[Server]";
    public const float DisconnectDelay = 0.5f;

    private readonly HashSet<string> mutedPlayers = new(StringComparer.Ordinal);
    private readonly TargetRpc<string?> targetDisconnectHandle;
    private BanList? banList;

    public ModerationManager()
    {
        targetDisconnectHandle = new TargetRpc<string?>(this, 0, TargetDisconnectHandle);
    }

    /// <summary>On a client: the last reason the server gave for disconnecting this player (empty when none).</summary>
    public static string lastDisconnectReason { get; private set; } = "";

    /// <summary>On a client: the server told this player why it is being disconnected.</summary>
    public static event Action<string>? OnDisconnectReason;

    /// <summary>The ids whose messages the server drops (server only, for the server's run).</summary>
    public IReadOnlyCollection<string> MutedPlayers => mutedPlayers;

    /// <summary>The persistent bans of this server (loaded from the data folder on first use).</summary>
    public BanList Bans => banList ??= new BanList();

    protected override void Awake() => MultiplayerManager.Offer(this);

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    public override void OnStartServer()
    {
        MultiplayerManager.Offer(this);
        Debug.Log($"[ModerationManager] {Bans.Entries.Count} jogadores banidos nesta sala");
    }

    /// <summary>The moderation of <paramref name="manager"/>'s running server, or null.</summary>
    public static ModerationManager? ServerOf(NetworkManager? manager)
    {
        if (manager is null) return null;
        var registered = MultiplayerManager.moderationManager;
        if (registered.IsAlive() && registered.IsServerInitialized && registered.NetworkManager == manager) return registered;
        return EngineObject.FindObjectsOfType<ModerationManager>().FirstOrDefault(m => m.IsServerInitialized && m.NetworkManager == manager);
    }

    public void KickPlayer(NetworkConnection? conn, string? reason = null)
    {
        if (!ServerActive() || !IsModeratable(conn, out var name, out var uid)) return;
        Debug.Log($"[ModerationManager] Expulsando {LogText.Escape(name)} id: {LogText.Escape(uid)}");
        Notify(Localization.GetText("Chat.JogadorExpulso", Engine.UI.RichText.Escape(name)));
        Remove(conn!, KickReason);
    }

    public void BanPlayer(NetworkConnection? conn, string? reason = null)
    {
        if (!ServerActive() || !IsModeratable(conn, out var name, out var uid)) return;
        Ban(uid!, name, reason);
    }

    /// <summary>Bans a player id, seated or not: it is saved, announced when the player is here, and every connection of it ends.</summary>
    public void BanPlayerById(string playerId, string? reason)
    {
        if (!ServerActive() || string.IsNullOrWhiteSpace(playerId)) return;
        var connections = ConnectionsOf(playerId).ToList();
        string? name = connections.Select(c => (c.CustomData as ClientAuthData)?.Username).FirstOrDefault();
        Ban(playerId, name, reason);
    }

    /// <summary>Kicks every connection of a player id; false when none is here.</summary>
    public bool KickPlayerById(string playerId)
    {
        if (!ServerActive()) return false;
        var connection = ConnectionsOf(playerId).FirstOrDefault();
        if (connection is null) return false;
        KickPlayer(connection);
        return true;
    }

    public void AddToBanList(string playerId, string? reason) => AddToBanList(playerId, null, reason);

    public bool RemoveFromBanList(string playerId)
    {
        if (!ServerActive()) return false;
        bool removed = Bans.Remove(playerId);
        if (removed) Debug.Log($"[ModerationManager] Banimento retirado do id: {LogText.Escape(playerId)}");
        return removed;
    }

    public bool IsPlayerBanned(string? playerId) => Bans.Contains(playerId);

    /// <summary>The server drops the player's messages from now on and tells the player.</summary>
    public void MutePlayer(string playerId)
    {
        if (!ServerActive() || !mutedPlayers.Add(playerId)) return;
        Debug.Log($"[ModerationManager] Jogador silenciado id: {LogText.Escape(playerId)}");
        foreach (var connection in ConnectionsOf(playerId)) NotifyOne(connection, Localization.GetText("Chat.VoceSilenciado"));
    }

    public void UnmutePlayer(string playerId)
    {
        if (!ServerActive() || !mutedPlayers.Remove(playerId)) return;
        Debug.Log($"[ModerationManager] Jogador pode falar de novo id: {LogText.Escape(playerId)}");
        foreach (var connection in ConnectionsOf(playerId)) NotifyOne(connection, Localization.GetText("Chat.VocePodeFalar"));
    }

    public bool IsPlayerMuted(string? playerId) => playerId is not null && mutedPlayers.Contains(playerId);

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then ends the connection.</summary>
    public IEnumerator DelayedDisconnect(NetworkConnection target, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (target.IsActive) target.Disconnect(false);
    }

    /// <summary>The admitted connections of a player id on this server.</summary>
    public IEnumerable<NetworkConnection> ConnectionsOf(string playerId) =>
        ServerManager is { } server
            ? server.Clients.Values.Where(c => c.IsActive && c.CustomData is ClientAuthData auth && string.Equals(auth.Guid, playerId, StringComparison.Ordinal)).ToArray()
            : [];

    internal static void ResetForTests()
    {
        lastDisconnectReason = "";
        OnDisconnectReason = null;
    }

    private void Ban(string playerId, string? name, string? reason)
    {
        AddToBanList(playerId, name, reason);
        if (name is not null) Notify(Localization.GetText("Chat.JogadorBanido", Engine.UI.RichText.Escape(name)));
        foreach (var connection in ConnectionsOf(playerId)) Remove(connection, BanReason);
    }

    private void AddToBanList(string playerId, string? name, string? reason)
    {
        if (!ServerActive()) return;
        Bans.Add(playerId, name, reason);
        Debug.Log($"[ModerationManager] Jogador banido id: {LogText.Escape(playerId)} nome: {LogText.Escape(name)} motivo: {LogText.Escape(reason)}");
    }

    private void Remove(NetworkConnection connection, string reason)
    {
        targetDisconnectHandle.Send(connection, reason);
        StartRoutine(DelayedDisconnect(connection, DisconnectDelay));
    }

    /// <summary>A connection the server may act on: set, with a player object, and not the host's own client.</summary>
    private bool IsModeratable(NetworkConnection? conn, out string? name, out string? uid)
    {
        name = uid = null;
        if (conn is null || conn.FirstObject is null) return false;
        var room = RoomMultiplayerManager.ServerRoomOf(NetworkManager);
        if (room is not null && room.players.TryGetValue(conn, out var record)) (name, uid) = (record.PlayerName, record.PlayerUID);
        else if (conn.CustomData is ClientAuthData auth) (name, uid) = (auth.Username, auth.Guid);
        if (string.IsNullOrEmpty(uid)) return false;
        if (conn.IsLocalClient)
        {
            Debug.LogWarning("[ModerationManager] O anfitrião não pode expulsar nem banir a si mesmo");
            return false;
        }
        return true;
    }

    private void Notify(string text)
    {
        if (ChatOfThisServer() is { } chat) chat.SendChatMessage(ServerNotice(text));
    }

    private void NotifyOne(NetworkConnection connection, string text)
    {
        if (ChatOfThisServer() is { } chat) chat.SendServerNotice(connection, text);
    }

    private MultiplayerChatManager? ChatOfThisServer() => GetComponent<MultiplayerChatManager>();

    /// <summary>A notice of the server itself; its markup is the server's own.</summary>
    public static ChatMessage ServerNotice(string text) => new() { userName = ServerUserName, userUID = GameAuthenticator.ReservedUserId, message = text };

    private bool ServerActive()
    {
        if (IsServerInitialized) return true;
        Debug.LogWarning(NetworkWarnings.ServerNotActive);
        return false;
    }

    private void TargetDisconnectHandle(string? reason)
    {
        lastDisconnectReason = reason ?? "";
        Debug.Log($"[ModerationManager] O servidor vai desconectar este jogador, motivo: {LogText.Escape(lastDisconnectReason)}");
        SafeRaise.Raise(OnDisconnectReason, lastDisconnectReason, "[ModerationManager] disconnect reason handler");
    }
}
