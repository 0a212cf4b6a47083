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

    public static GameAuthenticator? gameAuthManager { get; private set; }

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
        if (!gameAuthManager.IsAlive()) gameAuthManager = authenticator;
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
        if (gameAuthManager == authenticator) gameAuthManager = null;
    }

    internal static void ResetForTests()
    {
        roomMultiplayerManager = null;
        gameAuthManager = null;
        contentFilter = null;
        multiplayerChatManager = null;
        moderationManager = null;
        roomDisconnectHandler = null;
    }
}
