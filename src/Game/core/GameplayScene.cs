using Engine.Logging;
using Engine.Objects;
using Game.Multiplayer;

namespace Game.Core;

/// <summary>
/// Placed once in every gameplay scene: when the scene starts it starts gameplay and registers itself under
/// its scene's name. It gives its scene the floating origin (an <see cref="OriginShiftManager"/> on a child of its
/// own, so a refused second manager takes only that child away).
/// </summary>
public sealed class GameplayScene : Component
{
    private static readonly Dictionary<string, GameplayScene> gameplayScenes = new(StringComparer.Ordinal);

    private bool initialized;

    public static bool IsGameplaySceneLoaded { get; private set; }

    public static IReadOnlyDictionary<string, GameplayScene> GameplayScenes => gameplayScenes;

    public static event Action<GameplayScene>? OnGameplaySceneLoaded;

    public string SceneName => GameObject.Scene.Name;

    protected override void Awake()
    {
        if (GetComponentInChildren<OriginShiftManager>(includeInactive: true) is not null) return;
        var origin = new GameObject(nameof(OriginShiftManager));
        origin.Transform.SetParent(Transform, false);
        origin.AddComponent<OriginShiftManager>();
    }

    protected override void OnEnable()
    {
        if (initialized) Announce();
    }

    protected override void Start()
    {
        GameplayManager.StartGameplay();
        IsGameplaySceneLoaded = true;
        Announce();
        initialized = true;
    }

    protected override void OnDisable()
    {
        // Only this scene's own entry goes: a refused duplicate must not unregister the one that holds the name.
        if (initialized && gameplayScenes.TryGetValue(SceneName, out var held) && held == this)
            gameplayScenes.Remove(SceneName);
    }

    internal static void ClearLoaded()
    {
        IsGameplaySceneLoaded = false;
        gameplayScenes.Clear();
    }

    internal static void ResetForTests()
    {
        ClearLoaded();
        OnGameplaySceneLoaded = null;
    }

    private void Announce()
    {
        if (!gameplayScenes.TryAdd(SceneName, this))
        {
            Debug.LogWarning($"[GameplayScene] A gameplay scene named '{SceneName}' is already registered");
            return;
        }
        OnGameplaySceneLoaded?.Invoke(this);
    }
}
