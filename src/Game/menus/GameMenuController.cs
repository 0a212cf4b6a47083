using System.Collections;
using Engine.App;
using Engine.Objects;
using Engine.Rendering;
using Engine.Routines;
using Game.Core;
using Game.Garage;

namespace Game.Menus;

/// <summary>
/// The controller of the main menu. The menu is entered when the save file has been loaded (the first time in a
/// run) and at every return of the game to Idle: the MainMenu state is set, the flags of the running game are
/// cleared, the main menu panel is shown and, 3 seconds of game time later, the loading operations that keep the
/// loading screen up are completed. A menu scene built again on the way back from play is ready as it opens, so it
/// completes them at once: the loading screen never lingers over a menu that is already there. While it waits for
/// the first load, its own "menuScene" operation keeps the loading screen up. In batch mode it does nothing.
/// From the main menu's buttons it opens the truck and trailer garages and stores, and the main menu again when
/// they are left; the truck garage's display copy of the selected truck stands behind the menu.
/// </summary>
public sealed class GameMenuController : Component
{
    public const float LoadingCompletionDelay = 3f;
    public const string NetworkSceneOperation = "networkScene";
    public const string GameplaySceneOperation = "gameplayScene";

    public MainMenuPanel? mainMenuPanel;

    /// <summary>The truck garage; its display copy of the selected truck is the main menu's backdrop truck.</summary>
    public VehicleGarage? vehicleGarage;

    public TrailerGarage? trailerGarage;
    public VehicleStore? vehicleStore;
    public ReboqueStore? reboqueStore;
    public Game.Oficina.TruckOficinaInstance? truckOficinaInstance;
    public Game.Oficina.TrailerOficinaInstance? trailerOficinaInstance;

    /// <summary>The menu's camera: while the player turns it, the backdrop is drawn every frame.</summary>
    public MainMenuOrbitCamera? backdropCamera;

    private bool subscribed;

    /// <summary>The first controller created; a later one leaves it unchanged.</summary>
    public static GameMenuController? Instance { get; private set; }

    /// <summary>The menu's scene behind it barely moves: it is drawn this many times a second (every frame while the player turns its camera), the menu every frame.</summary>
    public const float BackdropFramesPerSecond = 12f;

    /// <summary>The save file has been loaded in this run.</summary>
    public static bool IsMenuInitialized { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    protected override void Start()
    {
        if (Application.IsBatchMode) return;
        RenderSettings.StillViewRate = BackdropFramesPerSecond;
        LoadingSceneHelper.CreateThirdPartyOperation(GameplayManager.MenuSceneOperation);
        GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
        GameDataManager.OnLoadGame += GameDataManager_OnLoadGame;
        subscribed = true;
        if (IsMenuInitialized && GameStateManager.Instance.CurrentState != GameState.Reconnecting) OpenMenu(ready: true);
    }

    /// <summary>After the camera's input of the frame, so a turn starts drawing at once and stops once the camera settles.</summary>
    protected override void LateUpdate()
    {
        if (!subscribed) return;
        bool turning = backdropCamera.IsAlive() && backdropCamera.IsActiveAndEnabled && backdropCamera.IsTurning;
        RenderSettings.StillViewRate = turning ? 0f : BackdropFramesPerSecond;
    }

    protected override void OnDestroy()
    {
        RenderSettings.StillViewRate = 0f;
        if (!subscribed) return;
        GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        GameDataManager.OnLoadGame -= GameDataManager_OnLoadGame;
    }

    /// <summary>Clears the record of the first load; run once when the app starts, before the first scene.</summary>
    public static void ResetStatics() => IsMenuInitialized = false;

    public void GameDataManager_OnLoadGame()
    {
        IsMenuInitialized = true;
        StartMenu();
    }

    public void OnGameStateChanged(GameState newState)
    {
        if (newState == GameState.Idle) StartMenu();
    }

    /// <summary>MainMenu state, the delayed completion of the loading operations, the flags cleared, the panel shown.</summary>
    public void StartMenu() => OpenMenu(ready: false);

    /// <summary>Shows the panel before the default backdrop scenario, with the player's selected truck on it.</summary>
    public void OpenMainMenu()
    {
        mainMenuPanel?.Show();
        if (MenuScenarioManager.Instance.IsAlive()) MenuScenarioManager.Instance.ShowDefaultCenario();
        if (vehicleGarage.IsAlive()) vehicleGarage.SpawnSelectedVehicle();
    }

    /// <summary>The truck garage; leaving it shows the main menu again.</summary>
    public void OpenGarage()
    {
        if (!vehicleGarage.IsAlive()) return;
        mainMenuPanel?.Hide();
        vehicleGarage.EnterGarage();
        vehicleGarage.OnExitGarage += OpenMainMenu;
    }

    /// <summary>The trailer garage, without the backdrop truck; leaving it takes the trailer away and shows the main menu.</summary>
    public void OpenTrailerGarage()
    {
        if (!trailerGarage.IsAlive()) return;
        mainMenuPanel?.Hide();
        vehicleGarage?.DestroyVehicle();
        trailerGarage.EnterGarage();
        trailerGarage.OnExitGarage += () =>
        {
            trailerGarage.DestroyTrailer();
            OpenMainMenu();
        };
    }

    /// <summary>The truck store, without the backdrop truck; leaving it shows the main menu.</summary>
    public void OpenVehicleStore()
    {
        if (!vehicleStore.IsAlive()) return;
        mainMenuPanel?.Hide();
        vehicleGarage?.DestroyVehicle();
        vehicleStore.EnterStore();
        vehicleStore.OnExitStore += OpenMainMenu;
    }

    /// <summary>The trailer store, without the backdrop truck; leaving it shows the main menu.</summary>
    public void OpenTrailerStore()
    {
        if (!reboqueStore.IsAlive()) return;
        mainMenuPanel?.Hide();
        vehicleGarage?.DestroyVehicle();
        reboqueStore.EnterStore();
        reboqueStore.OnExitStore += OpenMainMenu;
    }

    /// <summary>The truck workshop on the selected truck, without the backdrop truck; leaving it re-enters the truck garage.</summary>
    public void OpenTruckOficina()
    {
        if (!truckOficinaInstance.IsAlive()) return;
        mainMenuPanel?.Hide();
        vehicleGarage?.DestroyVehicle();
        // The garage was never left: its own exit listener still waits, so it is only entered again.
        truckOficinaInstance.OnExitOficina += ReenterGarage;
        truckOficinaInstance.EnterOficina(null);
    }

    /// <summary>The trailer workshop on the selected trailer, without the trailer preview; leaving it re-enters the trailer garage.</summary>
    public void OpenTrailerOficina()
    {
        if (!trailerOficinaInstance.IsAlive()) return;
        mainMenuPanel?.Hide();
        trailerGarage?.DestroyTrailer();
        trailerOficinaInstance.OnExitOficina += ReenterTrailerGarage;
        trailerOficinaInstance.EnterOficina(null);
    }

    private void ReenterGarage()
    {
        mainMenuPanel?.Hide();
        if (vehicleGarage.IsAlive()) vehicleGarage.EnterGarage();
    }

    private void ReenterTrailerGarage()
    {
        mainMenuPanel?.Hide();
        if (trailerGarage.IsAlive()) trailerGarage.EnterGarage();
    }

    /// <summary>Takes the truck and the trailer of the two garages away.</summary>
    public void DestroyAnyVehicleOrTrailerInMenu()
    {
        vehicleGarage?.DestroyVehicle();
        trailerGarage?.DestroyTrailer();
    }

    private void OpenMenu(bool ready)
    {
        GameStateManager.Instance.SetState(GameState.MainMenu);
        if (ready) CompleteLoadingOperationsNow();
        else StartRoutine(CompleteLoadingOperations());
        GameplayManager.ResetFlags();
        OpenMainMenu();
    }

    /// <summary>Waits 3 s of game time, then completes the network, gameplay and menu operations (ids not open are skipped).</summary>
    internal static IEnumerator CompleteLoadingOperations()
    {
        yield return new WaitForSeconds(LoadingCompletionDelay);
        CompleteLoadingOperationsNow();
    }

    private static void CompleteLoadingOperationsNow()
    {
        LoadingSceneHelper.CompleteOperation(NetworkSceneOperation);
        LoadingSceneHelper.CompleteOperation(GameplaySceneOperation);
        LoadingSceneHelper.CompleteOperation(GameplayManager.MenuSceneOperation);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        IsMenuInitialized = false;
    }
}
