/*
 * Gives a test its own headless engine world and returns the game's static state to a fresh run's
 * before and after it. The constructor resets the statics, creates the world and registers the
 * content; Boot then loads the first scene for tests that need one. Frames advance only when a
 * test steps the world, directly or through StepUntil. Dispose closes the world and resets the
 * statics again. Because the statics are shared, opening a second world also wipes the state that
 * a first one still open relies on.
 */
using Engine.App;
using Engine.Logging;
using Engine.Loop;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using MultiplayerVPS;
using Game.Menus;
using Kits.Ads;

namespace Game.Tests;

/// <summary>
/// A fresh headless world on a manual clock with the game's content registered and the game's static state
/// reset before and after. A test that owns its data folder can open a second world on it, as a restart would.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    /// <summary>
    /// Measured in real time, so a condition that never comes true fails its test after 20 seconds
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan StepUntilBound = TimeSpan.FromSeconds(20);

    public GameTestWorld(LaunchOptions? options = null, string? dataPath = null, string? assetsPath = null)
    {
        // Resetting comes first so that nothing from an earlier test is seen while the world is
        // created; the content is registered last, when there is a world for it.
        ResetStatics();
        World = EngineWorld.CreateForTests(dataPath, options, assetsPath);
        // The parameter may be null, so the path is read back from the application, and only after
        // the world has been created.
        DataPath = Application.PersistentDataPath;
        GameContent.Register();
    }

    public EngineWorld World { get; }

    public string DataPath { get; }

    /// <summary>
    /// Follows DataPath, so a second world opened on the same folder looks for its save where the
    /// first one did.
    /// </summary>
    public string SavePath => Path.Combine(DataPath, GameDataManager.SaveFileName);

    /// <summary>Builds the first scene: the start-up hooks run now.</summary>
    public GameTestWorld Boot()
    {
        // The constructor boots nothing, so a test can still put files or statics in place before
        // calling this.
        World.Boot(GameContent.FirstScene);
        return this;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, pausing a millisecond between frames so sockets can
    /// deliver; gives up after a generous real-time bound with the name of what it waited for.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        // The world's own clock is manual and does not move while the test waits, so it could not
        // end the loop.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        // It can run twice in a round and should not change what it tests.
        while (!condition())
        {
            // Checked between frames only: a step or condition that blocks is not interrupted by
            // the bound.
            if (watch.Elapsed > StepUntilBound) throw new TimeoutException($"Timed out waiting for: {what}");
            World.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The world goes first. With the order swapped, whatever its teardown writes to the
        // statics would stay there for the next test.
        World.Dispose();
        ResetStatics();
    }

    /// <summary>Every static of the game and its kits back to a fresh run's.</summary>
    internal static void ResetStatics()
    {
        // This runs before a world is created and again after it is disposed, so each call here
        // has to work without a live world. A static that is missing from the list keeps its value
        // into the next test.
        Debug.ConsoleEnabled = false;
        ServiceLocator.Clear();
        GameStateManager.ResetForTests();
        GameplayManager.ResetForTests();
        GameplayScene.ResetForTests();
        PauseGameManager.ResetForTests();
        RoomMultiplayerManager.ResetForTests();
        MultiplayerManager.ResetForTests();
        CloudServices.ResetForTests();
        Game.Hosting.OnlineSettings.ResetForTests();
        Game.Hosting.Platform.ResetForTests();
        Game.Hosting.Backend.HostBackendGameServer.ResetForTests();
        // A factory or handler installed by one test would otherwise still answer the web calls of
        // the next.
        Engine.Web.HostPing.Factory = null;
        Engine.Web.WebRequest.TestHandler = null;
        GameAuthManager.ResetForTests();
        GameLobbyManager.ResetForTests();
        GameRelayManager.ResetForTests();
        Game.Hosting.HostClient.ResetForTests();
        GameServerCreatorUI.ResetForTests();
        LobbyRoomList.ResetForTests();
        ContentFilter.ResetForTests();
        Game.Garage.OficinaManager.ResetApplyEventForTests();
        Game.Garage.OficinaManager.ResetForTests();
        Game.Garage.OficinaManagerUI.ResetForTests();
        Game.Garage.Oficina.ResetForTests();
        Game.Garage.CameraOficina.ResetForTests();
        Kits.Gestures.TapSelection.Reset();
        MultiplayerChatManager.ResetForTests();
        ModerationManager.ResetForTests();
        Game.Devtools.ChatScript.ResetForTests();
        GameClientVPS.ResetForTests();
        GameServerVPS.ResetForTests();
        RoomServerEnvironment.ResetForTests();
        LobbyVpsUI.ResetForTests();
        GameClientReconnectScreen.ResetForTests();
        RoomServiceRoad.ResetForTests();
        MultiplayerGameplayCanvas.ResetForTests();
        NetworkCollisionEvents.ResetForTests();
        PlayerClientCollisionManager.ResetForTests();
        ClientConnectionManager.ResetForTests();
        LocalSceneManager.ResetForTests();
        LocalSceneNetworkManager.ResetForTests();
        OriginShiftManager.ResetForTests();
        ShiftPlayerObject.ResetForTests();
        PlayerClient.ResetForTests();
        PlayerClientGameplay.ResetForTests();
        NetworkDefaultScene.ResetForTests();
        UIManager.ResetForTests();
        UIAudioManager.ResetForTests();
        LoadingSceneHelper.ResetForTests();
        SceneLoader.ResetForTests();
        TimeOfDay.ResetForTests();
        TimeOfDayNetwork.ResetForTests();
        BillboardsManager.ResetForTests();
        GameplayTruckManager.ResetForTests();
        TruckSpawnerManager.ResetForTests();
        GameplayTruckSimulator.ResetForTests();
        GameplayFreteManager.ResetForTests();
        GameplayTruckData.Reset();
        Kits.Traffic.TrafficObstacle.ResetForTests();
        Game.Data.Fix.FixOldGameData.ResetForTests();
        TruckSounds.ResetForTests();
        // New objects replace the old ones, so a reference kept from an earlier run no longer
        // reaches the game's current data.
        GameDataContent.gamedata = new GameData();
        GameDataContent.tempgamedata = new GameDataTemp();
        SettingsManager.ResetForTests();
        SettingsListeners.ResetForTests();
        GameInput.InputProvider.ResetForTests();
        Game.Vehicles.Character.SimpleCharacterManager.ResetForTests();
        Game.Vehicles.Character.CharacterCameraManager.ResetForTests();
        Game.Vehicles.Character.CharacterCanvas.ResetForTests();
        Game.Vehicles.Photo.PhotoModeManager.ResetForTests();
        Game.Vehicles.Photo.PhotoModeCanvas.ResetForTests();
        GameMenuController.ResetForTests();
        GameplayMenuController.ResetForTests();
        MenuScenarioManager.ResetForTests();
        MarvaxAdItem.ResetForTests();
        AdService.ResetForTests();
        LogisticsData.ResetForTests();
        LogisticJobManager.ResetForTests();
        CompletedFreteScreen.ResetForTests();
        FreteJobListPanel.ResetForTests();
        SearchFreteEmpresasPanel.ResetForTests();
        LogisticsRandom.Reset();
        Game.Garage.CustomizationSystem.ResetForTests();
        Game.Content.WheelContent.ResetForTests();
        Game.Freight.Gps.GpsSystem.ResetForTests();
        Game.Freight.Gps.GpsCamera.ResetForTests();
        Game.Freight.Gps.WorldMap.ResetForTests();
        Game.Freight.Gps.WorldMapPlayer.ResetForTests();
        Game.Content.VehicleModels.ResetForTests();
        Game.Garage.SkinDownloader.ResetForTests();
        Game.Garage.VehicleGarage.ResetForTests();
        Game.Garage.TrailerGarage.ResetForTests();
    }
}
