using Engine.Logging;
using Engine.Scenes;
using Game.Content.Map;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>One headless world with the "map" scene loaded the way the game loads it, shared by a test class.</summary>
public sealed class MapSceneFixture : IDisposable
{
    public MapSceneFixture()
    {
        Log = new LogCapture();
        Game = new GameTestWorld();
        // The game reads its text table at start; the map's on-foot and photo buttons ask for their texts as they
        // are built, so without the table this fixture would depend on another test having loaded it.
        new Localization().OnInitGame();
        var load = SceneManager.LoadSceneAsync(MapScene.Name);
        for (int frame = 0; frame < 60 && !load.IsDone; frame++) Game.World.Step();
        if (!load.IsDone) throw new InvalidOperationException("the map scene did not load within 60 frames");
        Root = Engine.Objects.EngineObject.FindObjectOfType<MapRoot>() ?? throw new InvalidOperationException("the map scene has no root");
        Map = Root.map!;
    }

    public LogCapture Log { get; }
    public GameTestWorld Game { get; }
    public MapRoot Root { get; }
    public MapModel Map { get; }

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
    }
}
