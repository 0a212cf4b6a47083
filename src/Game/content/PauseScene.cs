using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>
/// The pause scene every player loads beside its gameplay scene and keeps while its player object lives: the
/// canvas the in-play menus are drawn on, above the play screens.
/// </summary>
public static class PauseScene
{
    public const string Name = PlayerClientGameplay.PauseSceneName;
    public const int CanvasOrder = PersistentInterface.ScreensOrder + 10;

    public static void Build(Scene scene)
    {
        var root = new GameObject("PauseCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
    }
}
