using Engine.App;
using Engine.Logging;
using Engine.Objects;

namespace Game.Core;

/// <summary>
/// The root of an interface hierarchy. The accepted manager (a registered service) fills the process-wide
/// registry of screens by concrete type; every manager keeps the HUD canvases in step with the game state and
/// gameplay start and stop. It also holds the screens that cover the drive while open and the opacity of the
/// mobile driving controls. All state but the version label is static.
/// </summary>
public sealed class UIManager : Component
{
    private static readonly Dictionary<Type, IScreenSignleton> screens = new();
    private static readonly List<GameplayCanvas> gameplayCanvases = new();
    private static List<ScreenView> overGameplayScreens = new();

    /// <summary>The version label, shown when gameplay starts; set in the scene.</summary>
    public Game.Hosting.GameVersionText? gameVersionText;

    private bool followsState;

    /// <summary>Opacity of the mobile driving controls: 1, 0.5, 0.2 or 0.</summary>
    public static float MobileControlsOpacity { get; set; } = 1f;

    public static IReadOnlyDictionary<Type, IScreenSignleton> Screens => screens;

    public static IReadOnlyList<ScreenView> OverGameplayScreens => overGameplayScreens;

    public static IReadOnlyList<GameplayCanvas> GameplayCanvases => gameplayCanvases;

    /// <summary>The game is in Gameplay and no screen covers the drive.</summary>
    public static bool CanShowGameplayCanvas =>
        GameStateManager.Instance.CurrentState == GameState.Gameplay && overGameplayScreens.Count == 0;

    protected override void Awake()
    {
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            return;
        }
        if (ServiceLocator.Register(this))
        {
            Initialize();
            MobileControlsOpacity = 1f;
        }
        GameStateManager.Instance.OnGameStateChanged += OnChangeGameState;
        followsState = true;
    }

    protected override void OnEnable()
    {
        GameplayManager.OnStartGameplay += StartGameplay;
        GameplayManager.OnStopGameplay += StopGameplay;
    }

    protected override void OnDisable()
    {
        GameplayManager.OnStartGameplay -= StartGameplay;
        GameplayManager.OnStopGameplay -= StopGameplay;
    }

    protected override void OnDestroy()
    {
        if (followsState) GameStateManager.Instance.OnGameStateChanged -= OnChangeGameState;
    }

    /// <summary>Rebuilds the screen registry from every screen on and below this object, inactive ones included.</summary>
    public void Initialize()
    {
        overGameplayScreens = new List<ScreenView>();
        screens.Clear();
        foreach (var component in GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is not IScreenSignleton screen) continue;
            var type = component.GetType();
            if (screens.TryGetValue(type, out var kept))
            {
                Debug.LogError($"[UIManager] Two screens of type {type.Name}: '{((Component)kept).Name}' is kept and '{component.Name}' is left out");
                continue;
            }
            screens.Add(type, screen);
        }
    }

    /// <summary>The registered screen of exactly type <typeparamref name="T"/>, or null (logged when none is registered).</summary>
    public static T? GetScreen<T>() where T : class
    {
        if (!screens.TryGetValue(typeof(T), out var screen))
        {
            Debug.LogWarning($"[UIManager] No screen of type {typeof(T).Name} is registered");
            return null;
        }
        return screen is EngineObject { Destroyed: true } ? null : screen as T;
    }

    public static void RegisterGameplayCanvas(GameplayCanvas canvas)
    {
        if (!gameplayCanvases.Contains(canvas)) gameplayCanvases.Add(canvas);
    }

    public static void UnregisterGameplayCanvas(GameplayCanvas canvas) => gameplayCanvases.Remove(canvas);

    /// <summary>Has every live HUD canvas, in registration order, decide again whether it shows.</summary>
    public static void UpdateGameplayCanvases()
    {
        foreach (var canvas in gameplayCanvases.ToArray())
            if (canvas.IsAlive()) canvas.UpdateState();
    }

    public static void AddOverGameplayScreen(ScreenView screen)
    {
        if (!overGameplayScreens.Contains(screen)) overGameplayScreens.Add(screen);
        UpdateGameplayCanvases();
    }

    public static void RemoveOverGameplayScreen(ScreenView screen)
    {
        overGameplayScreens.Remove(screen);
        UpdateGameplayCanvases();
    }

    /// <summary>Hides the screens the pause menu opens over itself: the settings hub, the soft-currency store and the current job.</summary>
    public static void HidePauseMenuScreens()
    {
        GetScreen<Game.Menus.SettingsMainMenuPanel>()?.Hide();
        GetScreen<Game.Menus.MarvaxStorePanel>()?.Hide();
        GetScreen<Game.Freight.FreteJobVisualizer>()?.Hide();
    }

    /// <summary>Steps the opacity 1 → 0.5 → 0.2 → 0 → 1; any other value stays.</summary>
    public static void SwitchMobileControlsOpacity()
    {
        MobileControlsOpacity = MobileControlsOpacity switch
        {
            1f => 0.5f,
            0.5f => 0.2f,
            0.2f => 0f,
            0f => 1f,
            var other => other,
        };
        UpdateGameplayCanvases();
    }

    public void OnChangeGameState(GameState newState) => UpdateGameplayCanvases();

    public void StartGameplay()
    {
        UpdateGameplayCanvases();
        if (gameVersionText.IsAlive()) gameVersionText.GameObject.SetActive(true);
    }

    public void StopGameplay() => UpdateGameplayCanvases();

    internal static void ResetForTests()
    {
        screens.Clear();
        gameplayCanvases.Clear();
        overGameplayScreens = new List<ScreenView>();
        MobileControlsOpacity = 1f;
    }
}
