using Engine.Objects;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>The per-connection player object the server spawns for every authenticated connection.</summary>
public static class PlayerObjectTemplate
{
    public const string Name = "PlayerObject";

    public static void Build(GameObject root)
    {
        root.AddComponent<PlayerClient>();
        root.AddComponent<PlayerClientGameplay>();
    }
}
