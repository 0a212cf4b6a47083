/*
 * Loads the map scene from an assets folder whose map file is broken, and checks that the failure
 * is logged and the scene stays loaded but empty.
 */
using Engine.Logging;
using Engine.Scenes;
using Game.Content.Map;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class UnreadableMapSceneTests
{
    [Fact]
    public void AnUnreadableMapLeavesTheSceneEmptyAndSaysWhy()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "maps"));
        // The JSON stops right after a colon, so parsing fails. The capture opens before the world
        // so that it also hears messages logged while the world is created.
        File.WriteAllText(Path.Combine(folder.Path, MapLoader.DefaultMap), "{ \"nodes\": [ { \"id\": ");
        using var log = new LogCapture();
        using var game = new GameTestWorld(assetsPath: folder.Path);

        SceneManager.LoadScene(MapScene.Name);
        game.World.StepFrames(5);

        Assert.Contains(log.Messages, m => m.StartsWith("[Map] maps/map.json: not a readable map", StringComparison.Ordinal));
        Assert.Contains("[Map] The map could not be loaded; the scene stays empty", log.Messages);
        var loaded = SceneManager.GetSceneByName(MapScene.Name)!;
        Assert.Equal(0, loaded.RootCount);
        Assert.False(GameplayScene.IsGameplaySceneLoaded);
    }
}
