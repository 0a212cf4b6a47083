using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Scenes;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>
/// This client's own gameplay scene (such as "map"), loaded additively and never networked. One scene at a time:
/// a new load first unloads the current one (the very scene it loaded, whatever else shares its name), and loads
/// asked for while one runs wait their turn, in order. Registered as a service when created.
/// </summary>
public sealed class LocalSceneManager : Component
{
    /// <summary>The pause before, between and after the unload and the load, in scaled seconds.</summary>
    public const float StepDelay = 0.2f;

    private readonly Queue<(string SceneName, Action? OnComplete)> requests = new();
    private Routine? worker;

    /// <summary>The current local scene's name; empty when there is none.</summary>
    public static string currentLocalSceneName { get; private set; } = "";

    /// <summary>The current local scene; null when there is none.</summary>
    public static Scene? currentLocalScene { get; private set; }

    /// <summary>Raised with the scene's name as a load begins.</summary>
    public static event Action<string>? OnStartLoad;

    /// <summary>Raised with the scene's name once it is loaded and current.</summary>
    public static event Action<string>? OnSceneLoad;

    public string m_currentLocalSceneName { get; private set; } = "";

    /// <summary>How far the load running now has come, 0 to 1 (the engine's progress of the scene load); 1 when none runs.</summary>
    public float CurrentLoadProgress => loading is { } load ? load.Progress : requests.Count > 0 || worker is { IsRunning: true } ? 0f : 1f;

    private AsyncOperation? loading;

    protected override void Awake()
    {
        currentLocalSceneName = "";
        currentLocalScene = null;
        ServiceLocator.Register(this);
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy() => SceneManager.SceneUnloaded -= OnSceneUnloaded;

    /// <summary>Replaces the current local scene by <paramref name="sceneName"/>, then calls <paramref name="OnComplete"/>.</summary>
    public void LoadScene(string sceneName, Action? OnComplete)
    {
        requests.Enqueue((sceneName, OnComplete));
        if (worker is not { IsRunning: true }) worker = StartRoutine(Work());
    }

    internal static void ResetForTests()
    {
        currentLocalSceneName = "";
        currentLocalScene = null;
        OnStartLoad = null;
        OnSceneLoad = null;
    }

    private IEnumerator Work()
    {
        while (requests.TryDequeue(out var request)) yield return Load(request.SceneName, request.OnComplete);
    }

    private IEnumerator Load(string sceneName, Action? onComplete)
    {
        SafeRaise.Raise(OnStartLoad, sceneName, "[LocalSceneManager] OnStartLoad handler");
        yield return new WaitForSeconds(StepDelay);
        if (currentLocalScene is { IsLoaded: true } previous)
        {
            yield return SceneManager.UnloadSceneAsync(previous);
            yield return new WaitForSeconds(StepDelay);
        }
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        loading = load;
        while (!load.IsDone) yield return null;
        yield return new WaitForSeconds(StepDelay);
        if (load.Scene is { IsLoaded: true } scene)
        {
            SetCurrent(sceneName, scene);
            SafeRaise.Raise(OnSceneLoad, sceneName, "[LocalSceneManager] OnSceneLoad handler");
        }
        else
        {
            Debug.LogError($"[LocalSceneManager] A cena local '{sceneName}' não pôde ser carregada: {load.Error ?? "unloaded while loading"}");
            SetCurrent("", null);
        }
        loading = null;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"[LocalSceneManager] completion of '{sceneName}'");
        }
    }

    private void SetCurrent(string sceneName, Scene? scene)
    {
        currentLocalSceneName = sceneName;
        m_currentLocalSceneName = sceneName;
        currentLocalScene = scene;
    }

    /// <summary>A single-mode load or anyone else took the local scene away: there is no current one any more.</summary>
    private void OnSceneUnloaded(Scene scene)
    {
        if (scene == currentLocalScene) SetCurrent("", null);
    }
}
