using Engine.Logging;
using Engine.Loop;
using Game.Content;
using Game.Core;

namespace Game.Tests;

/// <summary>
/// A headless world with the game's content registered, on a data folder the test owns (so a second world can
/// reopen it, as a restart would). Static game state is reset when it is made and when it is disposed.
/// </summary>
internal sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(string dataPath, string? assetsPath = null)
    {
        ResetStatics();
        DataPath = dataPath;
        World = EngineWorld.CreateForTests(dataPath, assetsPath: assetsPath);
        GameContent.Register();
    }

    public EngineWorld World { get; }

    public string DataPath { get; }

    public string SavePath => Path.Combine(DataPath, GameDataManager.SaveFileName);

    /// <summary>Builds the first scene: the start-up hooks run now.</summary>
    public GameTestWorld Boot()
    {
        World.Boot(GameContent.FirstScene);
        return this;
    }

    public void Dispose()
    {
        World.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        Debug.ConsoleEnabled = false;
        ServiceLocator.Clear();
        GameDataContent.gamedata = new GameData();
        GameDataContent.tempgamedata = new GameDataTemp();
    }
}
