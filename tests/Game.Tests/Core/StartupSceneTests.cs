/*
 * Boots the game's real first scene and reads the order of the start-up hooks from the log, as
 * each hook leaves a line with its name. The capture must be open before Boot to catch them all.
 */
using Engine.Logging;
using Game.Content;
using Game.Core;

namespace Game.Tests.Core;

public sealed class StartupSceneTests
{
    [Fact]
    public void TheFirstSceneRunsTheStartUpHooksInOrderAndKeepsTheManagers()
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld();
        GameContent.Register();
        game.World.Boot(GameContent.FirstScene);
        game.World.StepFrames(5);

        // The full list is compared, so adding, removing or moving a hook means updating it here.
        var hooks = log.Messages.Where(m => m.StartsWith("[GameHolder] OnInitGame: ")).Select(m => m["[GameHolder] OnInitGame: ".Length..]);
        Assert.Equal(["Localization", "UIAudioManager", "PersistentUI", "MobileAdsManager", "MobileAd", "OfflineGameMode",
            "DedicatedRoom", "ConnectStart", "GameDataManager", "LogisticJobManager", "GameplayTruckSimulator", "TrailerStart",
            "DriveScriptStart", "NetTrace", "OrbitStart"], hooks);
        Assert.True(GameHolder.Instance!.GameObject.Scene.IsPersistent);
        Assert.NotNull(PauseGameManager.Instance);
        Assert.Equal(GameState.Idle, GameStateManager.Instance.CurrentState);
    }
}
