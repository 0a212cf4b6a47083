using Engine.Assets;
using Engine.Scenes;
using Game.Core;

namespace Game.Content;

/// <summary>Registers the game's scenes and resources with the running world.</summary>
public static class GameContent
{
    public const string FirstScene = StartupScene.Name;

    public static void Register()
    {
        SceneManager.Register(StartupScene.Name, StartupScene.Build);
        Resources.RegisterAsset(GameScriptablesObjects.ResourceName, () => new GameScriptablesObjects());
        GameAudio.Register();
    }
}
