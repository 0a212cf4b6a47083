using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Engine.Scenes;
using Game.Content.Map;
using Game.Core;
using Game.Devtools;
using Game.Freight;
using Game.Garage;
using Game.Menus;

namespace Game.Content;

/// <summary>Registers the game's scenes and resources with the running world.</summary>
public static class GameContent
{
    public const string FirstScene = StartupScene.Name;

    /// <summary>The scene a run starts in: the start-up scene, or the map when a developer view of it is asked for.</summary>
    public static string FirstSceneFor(LaunchOptions options) => MapViewpoint.IsRequested(options) ? MapScene.Name : FirstScene;

    /// <summary>Runs once when the app starts, before the first scene loads.</summary>
    public static void Register()
    {
        GameMenuController.ResetStatics();
        Vehicles.VehicleLayers.ConfigureCollisionMatrix();
        SceneManager.Register(StartupScene.Name, StartupScene.Build);
        SceneManager.Register(NetworkScene.Name, NetworkScene.Build);
        SceneManager.Register(PauseScene.Name, PauseScene.Build);
        SceneManager.RegisterStaged(MapScene.Name, MapScene.Build);
        Resources.RegisterAsset(GameScriptablesObjects.ResourceName, BuildScriptables);
        GameAudio.Register();
        Resources.RegisterAsset(GameResources.ResourceName, () => WheelContent.Fill(TruckSounds.BuildResources()));
        // The engine-sound bank takes a worker thread a moment: it is made while the first scenes load.
        if (!Application.IsBatchMode && !Application.IsDedicatedServer) TruckSounds.StartMakingBank();
        Resources.RegisterTemplate(Vehicles.VehiclePlayerController.TemplateName, VehiclePlayerControllerTemplate.Build);
        TrafficTrailerTemplates.Register();
    }

    /// <summary>The shared data assets, read from their JSON files under the assets folder.</summary>
    private static GameScriptablesObjects BuildScriptables()
    {
        var scriptables = new GameScriptablesObjects();
        Add<VehicleDataListSO>(scriptables, VehicleDataListSO.ResourceName);
        Add<ReboqueDataListSO>(scriptables, ReboqueDataListSO.ResourceName);
        Add<LogisticsData>(scriptables, LogisticsData.ResourceName);
        return scriptables;
    }

    private static void Add<T>(GameScriptablesObjects scriptables, string resourceName) where T : DataAsset
    {
        var asset = Resources.Load<T>(resourceName);
        if (asset is null) Debug.LogError($"Data asset '{resourceName}' is missing from the assets; the game runs without it");
        else scriptables.scriptableObjects.Add(asset);
    }
}
