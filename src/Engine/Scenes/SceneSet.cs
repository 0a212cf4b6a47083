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
    private readonly Dictionary<string, (Func<Scene, IEnumerable<float>> Build, bool Staged)> builders = new(StringComparer.Ordinal);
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

    public void Register(string name, Action<Scene> builder) => builders[name] = (scene => OneStage(builder, scene), false);

    /// <summary>A builder in stages, one per frame of an asynchronous load: each yields the share of the work done so far.</summary>
    public void RegisterStaged(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = (builder, true);

    private static IEnumerable<float> OneStage(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield return 1f;
    }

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
        var op = new SceneLoadOperation(name, mode) { Staged = IsStaged(name) };
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            op.Finish($"scene '{name}' is not registered");
            return op;
        }
        pendingLoads.Add(op);
        return op;
    }

    /// <summary>
    /// Advances the load in flight at the head of the queue: a couple of frames before activation, then one stage of
    /// its builder per frame. A builder in stages reports its own progress (the frames before it count for nothing);
    /// a one-stage builder shows the frames before activation up to 0.9, where a load held from activation waits.
    /// </summary>
    public void Advance()
    {
        if (pendingLoads.Count == 0) return;
        var op = pendingLoads[0];
        if (op.Stages is null)
        {
            op.FramesLoading++;
            if (!op.Staged) op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoading / LoadingFrames);
            if (op.FramesLoading < LoadingFrames) return;
            if (!op.AllowSceneActivation)
            {
                // Held from activation, it is as loaded as it gets before building: what a holder waits for.
                op.Progress = 0.9f;
                return;
            }
            op.Scene = BeginScene(op.SceneName, op.Mode);
            op.Stages = builders[op.SceneName].Build(op.Scene).GetEnumerator();
        }
        var scene = op.Scene!;
        if (!scene.IsLoaded)
        {
            // Unloaded (or replaced by a single load) before it was built: nothing more is built into it.
            pendingLoads.RemoveAt(0);
            op.Stages.Dispose();
            op.Finish($"scene '{op.SceneName}' was unloaded while it was built");
            return;
        }
        while (RunStage(scene, op.Stages, out float progress))
        {
            // A stage that reports the whole work done lets the load end in the same frame.
            if (progress >= 1f) continue;
            if (op.Staged) op.Progress = Math.Clamp(progress, op.Progress, 0.99f);
            return;
        }
        pendingLoads.RemoveAt(0);
        op.Stages.Dispose();
        EndScene(scene, op.Mode);
        op.Finish();
    }

    /// <summary>Builds the scene at once, every stage in a row (the first scene at boot).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        var scene = BeginScene(name, mode);
        using (var stages = builder.Build(scene).GetEnumerator())
            while (RunStage(scene, stages, out _)) { }
        EndScene(scene, mode);
        return scene;
    }

    /// <summary>Whether the scene was registered as a builder in stages.</summary>
    private bool IsStaged(string name) => builders.TryGetValue(name, out var b) && b.Staged;

    private Scene BeginScene(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s, pickNewActive: false);
        var scene = new Scene(name);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || Active is { IsLoaded: false })
            SetActive(scene);
        return scene;
    }

    /// <summary>
    /// One stage of a builder, with new objects going into its scene and waking when the stage ends (what a stage
    /// keeps asleep for later, under an inactive root, wakes when the builder activates it). False once the builder
    /// has no stage left or failed.
    /// </summary>
    private bool RunStage(Scene scene, IEnumerator<float> stages, out float progress)
    {
        progress = 1f;
        var previousBuilding = building;
        building = scene;
        try
        {
            using (world.Lifecycle.SuspendActivation())
            {
                if (!stages.MoveNext()) return false;
                progress = stages.Current;
                return true;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"building scene '{scene.Name}'");
            return false;
        }
        finally
        {
            building = previousBuilding;
        }
    }

    private void EndScene(Scene scene, LoadSceneMode mode)
    {
        world.OnHierarchyChanged();
        SceneLoaded?.Invoke(scene, mode);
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
