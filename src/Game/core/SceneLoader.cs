/*
 * Runs a scene load as a routine on a component that outlives scene changes, and publishes its
 * state through static members. LoadSceneAsync picks the registered loader or creates one, then
 * starts Load on it, which raises the start event, reports progress each frame and raises the
 * completion event after a pause. Waking or creating a loader replaces the OnLoadingProgress
 * object, so listeners added earlier stay on the old one, while handlers of the two static events
 * remain.
 */
using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// A small stand-alone scene loader with progress events, kept on a surviving object. Scenes of the running game
/// load through the networking layer instead; this is here for tools and tests.
/// </summary>
public sealed partial class SceneLoader : Component
{
    private const float StartWait = 0.5f;
    private const float EndWait = 1f;
    private const float ActivationProgress = 0.9f;

    public static LoadingEvent OnLoadingProgress { get; private set; } = new();

    public static event Action<string, LoadSceneMode>? OnSceneLoadStart;
    public static event Action<string, LoadSceneMode>? OnSceneLoadComplete;

    public static bool IsLoadingScene { get; private set; }

    public static float LoadingProgress { get; private set; }

    protected override void Awake()
    {
        // A copy refused by the registry leaves here, before it can replace the progress event and
        // drop its listeners.
        if (!ServiceLocator.Register(this)) return;
        DontDestroyOnLoad(GameObject);
        OnLoadingProgress = new LoadingEvent();
        LoadingProgress = 0f;
    }

    /// <summary>The engine's single-scene load.</summary>
    public static void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public static void LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        // The registry can still return a destroyed loader, hence the extra alive check before a
        // routine is started on it.
        var loader = ServiceLocator.TryGet(out SceneLoader registered) && registered.IsAlive() ? registered : CreateLoader();
        loader.StartRoutine(loader.Load(sceneName, mode));
    }

    public static SceneLoader CreateLoader()
    {
        var go = new GameObject("SceneLoader");
        var loader = go.AddComponent<SceneLoader>();
        ServiceLocator.RegisterOrReplace(loader);
        DontDestroyOnLoad(go);
        OnLoadingProgress = new LoadingEvent();
        LoadingProgress = 0f;
        return loader;
    }

    internal static void ResetForTests()
    {
        OnLoadingProgress = new LoadingEvent();
        OnSceneLoadStart = null;
        OnSceneLoadComplete = null;
        IsLoadingScene = false;
        LoadingProgress = 0f;
    }

    private IEnumerator Load(string sceneName, LoadSceneMode mode)
    {
        IsLoadingScene = true;
        LoadingProgress = 0f;
        OnSceneLoadStart?.Invoke(sceneName, mode);
        yield return new WaitForSeconds(StartWait);
        var operation = SceneManager.LoadSceneAsync(sceneName, mode);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            OnLoadingProgress.Invoke(operation.Progress);
            LoadingProgress = operation.Progress;
            // At progress 0.5 the scene stays held; from 0.9 it may activate, and the loop goes on
            // until the operation is done.
            if (operation.Progress >= ActivationProgress) operation.AllowSceneActivation = true;
            yield return null;
        }
        yield return new WaitForSeconds(EndWait);
        // Both values are set before the event, so its handlers read progress 1 and no load
        // running.
        LoadingProgress = 1f;
        IsLoadingScene = false;
        OnSceneLoadComplete?.Invoke(sceneName, mode);
        yield return new WaitForSeconds(EndWait);
        LoadingProgress = 0f;
    }
}
