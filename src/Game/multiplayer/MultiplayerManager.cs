using Engine.Objects;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>
/// The service through which the room's managers are found. Each manager offers itself when it is created or
/// started; the first live one keeps the place until it is destroyed, so the next room session finds its own.
/// </summary>
public sealed class MultiplayerManager : Component
{
    public static RoomMultiplayerManager? roomMultiplayerManager { get; private set; }

    /// <summary>The room's admission handshake on the network manager's object.</summary>
    public static GameAuthenticator? gameAuthenticator { get; private set; }

    /// <summary>Signs the player in to the cloud services.</summary>
    public static GameAuthManager? gameAuthManager { get; private set; }

    /// <summary>Creates, joins, leaves and keeps alive player-hosted lobbies.</summary>
    public static GameLobbyManager? gameLobbyManager { get; private set; }

    /// <summary>Creates and joins relay allocations and starts the network over them.</summary>
    public static GameRelayManager? gameRelayManager { get; private set; }

    /// <summary>This viewer's choices about the other players.</summary>
    public static ContentFilter? contentFilter { get; private set; }

    /// <summary>The room's chat.</summary>
    public static MultiplayerChatManager? multiplayerChatManager { get; private set; }

    /// <summary>The server's kick, ban and mute.</summary>
    public static ModerationManager? moderationManager { get; private set; }

    /// <summary>What tells this client why the server disconnected it.</summary>
    public static RoomDisconnectHandler? roomDisconnectHandler { get; private set; }

    protected override void Awake() => ServiceLocator.Register(this);

    public static void Offer(MultiplayerChatManager chat)
    {
        if (!multiplayerChatManager.IsAlive()) multiplayerChatManager = chat;
    }

    public static void Offer(ModerationManager moderation)
    {
        if (!moderationManager.IsAlive()) moderationManager = moderation;
    }

    public static void Offer(RoomDisconnectHandler handler)
    {
        if (!roomDisconnectHandler.IsAlive()) roomDisconnectHandler = handler;
    }

    public static void Withdraw(MultiplayerChatManager chat)
    {
        if (multiplayerChatManager == chat) multiplayerChatManager = null;
    }

    public static void Withdraw(ModerationManager moderation)
    {
        if (moderationManager == moderation) moderationManager = null;
    }

    public static void Withdraw(RoomDisconnectHandler handler)
    {
        if (roomDisconnectHandler == handler) roomDisconnectHandler = null;
    }

    public static void Offer(RoomMultiplayerManager room)
    {
        if (!roomMultiplayerManager.IsAlive()) roomMultiplayerManager = room;
    }

    public static void Offer(GameAuthenticator authenticator)
    {
        if (!gameAuthenticator.IsAlive()) gameAuthenticator = authenticator;
    }

    /// <summary>True when <paramref name="manager"/> took the empty slot.</summary>
    public static bool Offer(GameAuthManager manager)
    {
        if (gameAuthManager.IsAlive()) return false;
        gameAuthManager = manager;
        return true;
    }

    /// <summary>True when <paramref name="manager"/> took the empty slot.</summary>
    public static bool Offer(GameLobbyManager manager)
    {
        if (gameLobbyManager.IsAlive()) return false;
        gameLobbyManager = manager;
        return true;
    }

    /// <summary>True when <paramref name="manager"/> took the empty slot.</summary>
    public static bool Offer(GameRelayManager manager)
    {
        if (gameRelayManager.IsAlive()) return false;
        gameRelayManager = manager;
        return true;
    }

    public static void Withdraw(GameAuthManager manager)
    {
        if (gameAuthManager == manager) gameAuthManager = null;
    }

    public static void Withdraw(GameLobbyManager manager)
    {
        if (gameLobbyManager == manager) gameLobbyManager = null;
    }

    public static void Withdraw(GameRelayManager manager)
    {
        if (gameRelayManager == manager) gameRelayManager = null;
    }

    public static void Offer(ContentFilter filter)
    {
        if (!contentFilter.IsAlive()) contentFilter = filter;
    }

    public static void Withdraw(ContentFilter filter)
    {
        if (contentFilter == filter) contentFilter = null;
    }

    public static void Withdraw(RoomMultiplayerManager room)
    {
        if (roomMultiplayerManager == room) roomMultiplayerManager = null;
    }

    public static void Withdraw(GameAuthenticator authenticator)
    {
        if (gameAuthenticator == authenticator) gameAuthenticator = null;
    }

    internal static void ResetForTests()
    {
        roomMultiplayerManager = null;
        gameAuthenticator = null;
        gameAuthManager = null;
        gameLobbyManager = null;
        gameRelayManager = null;
        contentFilter = null;
        multiplayerChatManager = null;
        moderationManager = null;
        roomDisconnectHandler = null;
    }
}
