using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// The one persistent root of the first scene. On creation it runs every <see cref="GameInitialize"/> hook on
/// and below its object once, in hierarchy order, then forwards each scene load to the same hooks. A second
/// holder (the first scene loaded again) removes itself without running anything.
/// </summary>
public sealed class GameHolder : Component
{
    private static bool isInitialized;
    private GameInitialize[] gameInitializes = Array.Empty<GameInitialize>();

    public static GameHolder? Instance { get; private set; }

    /// <summary>The hooks in the order they are called.</summary>
    public IReadOnlyList<GameInitialize> Hooks => gameInitializes;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            // Deactivate first so the duplicate's hooks never wake up before the destroy lands.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        isInitialized = false;

        gameInitializes = GetComponentsInChildren<GameInitialize>().Where(h => h.Enabled).ToArray();
        bool server = Application.IsDedicatedServer;
        foreach (var hook in gameInitializes)
        {
            Debug.Log($"[GameHolder] {(server ? "OnInitServer" : "OnInitGame")}: {hook.GetType().Name}");
            try
            {
                if (server) hook.OnInitServer();
                else hook.OnInitGame();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"[GameHolder] start-up of {hook.GetType().Name}");
            }
        }

        isInitialized = true;
        SceneManager.SceneLoaded += OnSceneLoaded;
        Application.RunInBackground = true;
    }

    protected override void OnDestroy()
    {
        if (isInitialized) SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!isInitialized) return;
        foreach (var hook in gameInitializes)
        {
            if (!hook.IsAlive()) continue;
            try
            {
                hook.OnLoadScene(scene, mode);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"[GameHolder] scene load in {hook.GetType().Name}");
            }
        }
    }
}
