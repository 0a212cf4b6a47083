using System.Numerics;
using Engine.App;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Data.Fix;
using Game.Devtools;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Multiplayer;
using Kits.CameraRig;
using Kits.Sky;
using Net;

namespace Game.Content;

/// <summary>
/// The first scene, and the menu scene (the offline scene) that comes back when a room connection ends: the
/// persistent <see cref="SettingsManager"/>, the persistent <see cref="GameHolder"/> with the save repair (its duplicate-vehicle screen beside it) and its
/// start-up hooks in call order (the interface that survives scene loads hangs under the <see cref="PersistentUI"/>
/// hook), the persistent managers, the main menu (left out of the interface and truck previews), and the menu's backdrop
/// scenarios with their orbit camera and the garages and stores behind it. Loaded again, it builds only the menu and the view beside the persistent parts.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Scene scene)
    {
        InputPopupUI? namePrompt;
        if (GameHolder.Instance.IsAlive())
        {
            namePrompt = GameHolder.Instance!.GetComponentInChildren<InputPopupUI>(includeInactive: true);
        }
        else
        {
            // First, so the settings exist before any start-up hook (the texts pick the stored language) and any start hook reads them.
            BuildSettingsManager();
            namePrompt = BuildHolder();
            BuildManagers();
        }
        bool preview = Application.Options.Has(InterfacePreview.Flag) || Application.Options.Has(TruckPreview.Flag)
            || Application.Options.Has(ResultPreview.Flag) || Application.Options.Has(GasStationPreview.Flag);
        var menu = preview ? null : MainMenuInterface.Build(namePrompt);
        BuildView(menu);
        if (menu is not null && MenuDevOption.Wanted) new GameObject("MenuDevOption").AddComponent<MenuDevOption>();
        if (menu is not null && WorkshopDevOption.Wanted && !Application.Options.Has(OfflineGameMode.StartOption) && !GameMenuController.IsMenuInitialized)
            new GameObject("WorkshopDevOption").AddComponent<WorkshopDevOption>();
        if (Application.Options.Has(TruckPreview.Flag)) TruckPreview.Build();
        if (Application.Options.Has(ResultPreview.Flag)) ResultPreview.Build();
        if (Application.Options.Has(GasStationPreview.Flag)) GasStationPreview.Build();
    }

    private static void BuildSettingsManager()
    {
        var manager = new GameObject("SettingsManager").AddComponent<SettingsManager>();
        GameAudio.ConfigureSettingsVolumes(manager);
    }

    /// <summary>Builds the holder and its hooks; returns the persistent name prompt for the main menu.</summary>
    private static InputPopupUI? BuildHolder()
    {
        var holder = new GameObject("GameHolder");
        holder.AddComponent<GameHolder>();
        DuplicatedVehiclesInterface.Build(holder.AddComponent<FixOldGameData>());
        // Order matters: GameDataManager loads the progress before the hooks that read it.
        AddHook<Localization>(holder);
        GameAudio.ConfigureInterfaceSounds(AddHook<UIAudioManager>(holder));
        var persistentUi = AddHook<PersistentUI>(holder);
        var screensRoot = PersistentInterface.Build(persistentUi.GameObject);
        if (Application.Options.Has(InterfacePreview.Flag)) InterfacePreview.Build(screensRoot);
        AddHook<MobileAdsManager>(holder);
        AddHook<MobileAd>(holder);
        AddHook<OfflineGameMode>(holder);
        AddHook<DedicatedRoom>(holder);
        AddHook<ConnectStart>(holder);
        AddHook<GameDataManager>(holder);
        AddHook<LogisticJobManager>(holder);
        AddHook<GameplayTruckSimulator>(holder);
        AddHook<TrailerStart>(holder);
        AddHook<DriveScriptStart>(holder);
        AddHook<NetTrace>(holder);
        AddHook<OrbitStart>(holder);
        return persistentUi.GetComponentInChildren<InputPopupUI>(includeInactive: true);
    }

    private static void BuildManagers()
    {
        var managers = new GameObject("GameManagers");
        managers.AddComponent<GameplayManager>();
        managers.AddComponent<PauseGameManager>();
        managers.AddComponent<LocalSceneManager>();
        // The module table every peer packs and unpacks customizations with.
        managers.AddComponent<CustomizationSystem>();
        managers.AddComponent<ContentFilter>();
        EngineObject.DontDestroyOnLoad(managers);
        BuildSkinServices();

        var network = new GameObject("NetworkManager");
        network.AddComponent<NetworkManager>();
        network.AddComponent<GameAuthenticator>();
        network.AddComponent<GameNetwork>();
        network.AddComponent<ServerPlayerRegistry>();
        network.AddComponent<ClientConnectionManager>();
        network.AddComponent<ClientDisconnectHandler>();
        network.AddComponent<RoomDisconnectHandler>();
        network.AddComponent<ClientLoadingScreenOperation>();
        network.AddComponent<ClientAutomaticReconnection>();
        var scenes = network.AddComponent<NetworkDefaultScene>();
        scenes.OfflineScene = Name;
        scenes.OnlineScene = NetworkScene.Name;
        EngineObject.DontDestroyOnLoad(network);
        if (!Application.IsDedicatedServer) BuildOnlineServices();
    }

    /// <summary>Sign-in, lobbies and relay of player-hosted rooms, for clients.</summary>
    private static void BuildOnlineServices()
    {
        var online = new GameObject("OnlineServices");
        online.AddComponent<LoadingOnlineOfflineScene>();
        online.AddComponent<GameAuthManager>();
        online.AddComponent<GameLobbyManager>();
        online.AddComponent<GameRelayManager>();
        online.AddComponent<LobbyDevStart>();
        EngineObject.DontDestroyOnLoad(online);
    }

    /// <summary>Skins by code for every peer (a dedicated server answers none); the gallery's downloads and list on clients only.</summary>
    private static void BuildSkinServices()
    {
        var skins = new GameObject("Skins");
        skins.AddComponent<SimpleSkinDownloader>();
        if (!Application.IsDedicatedServer)
        {
            skins.AddComponent<SkinDownloader>();
            skins.AddComponent<SkinGalleryData>();
            skins.AddComponent<SkinGallery>();
        }
        EngineObject.DontDestroyOnLoad(skins);
    }

    private static T AddHook<T>(GameObject holder) where T : GameInitialize, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(holder.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// The view behind the menu: the main camera, driven by the backdrops' orbit camera through its brain, and the
    /// backdrop scenarios. The truck preview brings its own truck and camera, so it gets the plain view alone (a light
    /// and a grass ground); so does batch mode, which draws nothing.
    /// </summary>
    private static void BuildView(GameMenuController? menu)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<SkyCamera>();
        if (Application.IsBatchMode || Application.Options.Has(TruckPreview.Flag))
        {
            BuildPlainView(camera);
            return;
        }
        camera.AddComponent<CameraBrain>();
        // The menu's backdrop shows the player's post-processing choice too, so the settings screen's change is seen at once.
        PostProcessingChoices.Build(null);
        var (backdrops, orbit) = MenuBackdrops.Build();
        if (menu is null) return;
        var garages = GarageSet.Build(backdrops, mainMenu: true);
        menu.vehicleGarage = garages.VehicleGarage;
        menu.trailerGarage = garages.TrailerGarage;
        menu.vehicleStore = garages.VehicleStore;
        menu.reboqueStore = garages.ReboqueStore;
        (menu.truckOficinaInstance, menu.trailerOficinaInstance) = OficinaScene.Build(backdrops, mainMenu: true);
        SelectorScenes.Build(backdrops, mainMenu: true);
        menu.backdropCamera = orbit;
    }

    private static void BuildPlainView(GameObject camera)
    {
        camera.AddComponent<CameraGameSettings>();
        camera.Transform.Position = new Vector3(-2.5f, 3.5f, -10f);
        camera.Transform.LookAt(new Vector3(-4.5f, 1.2f, 0f));

        var light = new GameObject("Directional Light");
        light.AddComponent<Light>().Intensity = 0.9f;
        light.AddComponent<MainLightGameSettings>();
        light.Transform.Rotation = QuaternionEx.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Mesh.Plane;
        groundRenderer.Material = new Material("Grass", new Color(0.32f, 0.45f, 0.28f));
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
    }
}
