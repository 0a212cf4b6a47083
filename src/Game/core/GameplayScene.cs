using Engine.Logging;
using Engine.Objects;

namespace Game.Core;

/// <summary>
/// Placed once in every gameplay scene: when the scene starts it starts gameplay and registers itself under
/// its scene's name.
/// </summary>
public sealed class GameplayScene : Component
{
    private static readonly Dictionary<string, GameplayScene> gameplayScenes = new(StringComparer.Ordinal);

    private bool initialized;

    public static bool IsGameplaySceneLoaded { get; private set; }

    public static IReadOnlyDictionary<string, GameplayScene> GameplayScenes => gameplayScenes;

    public static event Action<GameplayScene>? OnGameplaySceneLoaded;

    public string SceneName => GameObject.Scene.Name;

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
