using Engine.Loop;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// Scene loading for the running world. A scene is a named builder registered in code. Loads happen over frames:
/// <see cref="LoadSceneAsync"/> reports progress and completes when the scene is built and awake.
/// </summary>
public static class SceneManager
{
    private static SceneSet S => EngineWorld.Require().Scenes;

    public static void Register(string name, Action<Scene> builder) => S.Register(name, builder);

    /// <summary>
    /// Registers a scene built in stages: an asynchronous load runs one stage a frame (so the screen keeps drawing and
    /// the load's progress is the share each stage yields), a synchronous one all in a row. Objects a stage creates
    /// wake when it ends, unless the builder keeps them under an inactive root until its last stage activates it.
    /// </summary>
    public static void RegisterStaged(string name, Func<Scene, IEnumerable<float>> builder) => S.RegisterStaged(name, builder);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        S.QueueLoad(name, mode);

    /// <summary>Same as <see cref="LoadSceneAsync"/>, for callers that do not follow progress.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.QueueLoad(name, mode);

    /// <summary>Unloads a loaded scene now: its objects get their disable and destroy calls.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.Unload(scene);

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = S.GetByName(name);
        if (scene is not null) return S.Unload(scene);
        var op = new AsyncOperation();
        op.Finish($"scene '{name}' is not loaded");
        return op;
    }

    public static Scene GetActiveScene() => S.Active;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        S.SetActive(scene);
        return true;
    }

    public static Scene? GetSceneByName(string name) => S.GetByName(name);

    public static int SceneCount => S.Loaded.Count;

    public static Scene GetSceneAt(int index) => S.Loaded[index];

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (scene.IsLoaded) S.MoveRoot(go.Transform.Root.GameObject, scene);
    }

    /// <summary>Raised after a scene is built and its objects are awake.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }
}
