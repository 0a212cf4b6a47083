using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// The scenes of one world: registered builders, the loaded scenes in load order, the active scene, the scene of
/// surviving objects, and the loads and unloads in flight (advanced once per frame).
/// </summary>
internal sealed class SceneSet
{
    /// <summary>Frames a load spends before activation, so progress is visible and waiters see a real wait.</summary>
    private const int LoadingFrames = 2;

    private readonly EngineWorld world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    private Scene? building;

    public SceneSet(EngineWorld world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        Active = new Scene("Untitled");
        loaded.Add(Active);
    }

    public Scene Persistent { get; }

    public Scene Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Loaded scenes then the surviving-objects scene: the order of every hierarchy walk.</summary>
    public IEnumerable<Scene> InHierarchyOrder()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene TargetForNewObjects => building ?? Active;

    public void AddRoot(GameObject go)
    {
        var scene = TargetForNewObjects;
        go.Scene = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go) => go.Scene?.roots.Remove(go);

    public void AssignSubtree(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children) AssignSubtree(child.GameObject, scene);
    }

    public void MoveToPersistent(GameObject root) => MoveRoot(root, Persistent);

    public void MoveRoot(GameObject root, Scene scene)
    {
        if (root.Transform.Parent is not null || root.Scene == scene) return;
        root.Scene?.roots.Remove(root);
        scene.roots.Add(root);
        AssignSubtree(root, scene);
        world.OnHierarchyChanged();
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || scene == Active) return;
        var previous = Active;
        Active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    public Scene? GetByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public SceneLoadOperation QueueLoad(string name, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            op.Finish($"scene '{name}' is not registered");
            return op;
        }
        pendingLoads.Add(op);
        return op;
    }

    /// <summary>Advances the loads in flight, one activation per frame in the order they were asked for.</summary>
    public void Advance()
    {
        if (pendingLoads.Count == 0) return;
        var op = pendingLoads[0];
        op.FramesLoading++;
        op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoading / LoadingFrames);
        if (op.FramesLoading < LoadingFrames || !op.AllowSceneActivation) return;
        pendingLoads.RemoveAt(0);
        op.Scene = LoadNow(op.SceneName, op.Mode);
        op.Finish();
    }

    /// <summary>Builds the scene at once (the first scene at boot; activation of a queued load).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s, pickNewActive: false);

        var scene = new Scene(name);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || Active is { IsLoaded: false })
            SetActive(scene);

        var previousBuilding = building;
        building = scene;
        using (world.Lifecycle.SuspendActivation())
        {
            try
            {
                builder(scene);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"building scene '{name}'");
            }
            finally
            {
                building = previousBuilding;
            }
        }
        world.OnHierarchyChanged();
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public AsyncOperation Unload(Scene scene, bool pickNewActive = true)
    {
        var op = new AsyncOperation();
        if (scene.IsPersistent || !scene.IsLoaded)
        {
            op.Finish("scene is not loaded");
            return op;
        }
        foreach (var root in scene.roots.ToArray()) world.Destroyer.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (Active == scene && pickNewActive)
        {
            var next = loaded.FirstOrDefault();
            if (next is null)
            {
                next = new Scene("Untitled");
                loaded.Add(next);
            }
            SetActive(next);
        }
        world.OnHierarchyChanged();
        SceneUnloaded?.Invoke(scene);
        op.Finish();
        return op;
    }

    public void UnloadAll()
    {
        foreach (var s in loaded.ToArray()) Unload(s, pickNewActive: false);
        foreach (var root in Persistent.roots.ToArray()) world.Destroyer.DestroyNow(root);
    }
}
