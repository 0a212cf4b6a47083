using Engine.App;
using Engine.Loop;
using Game.Core;

namespace Game.Tests;

/// <summary>A fresh headless world on a manual clock with the game's static state reset before and after.</summary>
public sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(LaunchOptions? options = null)
    {
        ResetStatics();
        World = EngineWorld.CreateForTests(options: options);
    }

    public EngineWorld World { get; }

    public void Dispose()
    {
        World.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        ServiceLocator.Clear();
        GameStateManager.ResetForTests();
        GameplayManager.ResetForTests();
        GameplayScene.ResetForTests();
        PauseGameManager.ResetForTests();
    }
}
