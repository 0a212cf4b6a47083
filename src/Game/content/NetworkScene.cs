using Engine.Objects;
using Engine.Scenes;
using Game.Multiplayer;
using Net.Objects;

namespace Game.Content;

/// <summary>
/// The network scene (the online scene): loaded by the framework for everybody once a server runs, it holds the
/// room, its chat and moderation, and the service that finds the room's managers.
/// </summary>
public static class NetworkScene
{
    public const string Name = "NetworkScene";

    public static void Build(Scene scene)
    {
        var room = new GameObject("RoomManagers");
        room.AddComponent<NetworkObject>();
        room.AddComponent<RoomMultiplayerManager>();
        room.AddComponent<MultiplayerChatManager>();
        room.AddComponent<ModerationManager>();
        room.AddComponent<MultiplayerManager>();
    }
}
