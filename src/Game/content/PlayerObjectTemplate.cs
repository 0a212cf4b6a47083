using Engine.Objects;
using Game.Freight;
using Game.Multiplayer;
using Net.Objects;

namespace Game.Content;

/// <summary>
/// The per-connection player object the server spawns for every authenticated connection: identity, gameplay
/// side, local scene report, collision choices between players, spawning service and job flow. Other players see it only while they play in the same local scene.
/// </summary>
public static class PlayerObjectTemplate
{
    public const string Name = "PlayerObject";

    public static void Build(GameObject root)
    {
        root.AddComponent<NetworkObject>().AddObserverCondition(new LocalSceneCondition());
        root.AddComponent<PlayerClient>();
        root.AddComponent<PlayerClientGameplay>();
        root.AddComponent<LocalSceneNetworkManager>();
        root.AddComponent<PlayerClientCollisionManager>();
        root.AddComponent<GameplayTruckManager>();
        root.AddComponent<GameplayFreteManager>();
    }
}
