/*
 * Runs scene loads as jobs that finish when Update finds their operations done, so Update must be
 * called repeatedly. StartServerLoad queues a server job; FinishServerLoad records the scenes,
 * spawns their objects and tells the target connections through TellLoad. OnServerAskedLoad queues
 * a matching job on the client, and FinishClientLoad reports the loaded names back.
 * OnClientReportedScenes then marks the connection as in those scenes and rebuilds its observers.
 * On a host both sides share this instance, and the client side reuses the server's scenes instead
 * of loading its own.
 */
using Engine.Logging;
using Engine.Scenes;
using Net.Connections;
using Net.Objects;
using Net.Protocol;
using Net.Serializing;
using Net.Transporting;
using EngineScenes = Engine.Scenes.SceneManager;

namespace Net.Scenes;

/// <summary>
/// Network scenes: the server loads a scene and has either every client (a global load, which clients that join
/// later follow too) or chosen connections load it. Networked objects placed in such a scene are spawned by the
/// server and matched on each client by their place in the scene; a connection observes them once it reports the
/// scene loaded. Scenes the game loads on its own, outside this manager, are not networked.
/// </summary>
public sealed class NetworkSceneManager
{
    private readonly NetworkManager manager;
    /// <summary>
    /// Filled when a server load finishes, not when it starts. An entry may outlive its scene until
    /// the next FinishServerLoad prunes it, so users also check IsLoaded.
    /// </summary>
    private readonly Dictionary<string, Scene> serverScenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> globalScenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays empty on a host, where serverScenes holds the shared scenes.
    /// </summary>
    private readonly Dictionary<string, Scene> clientScenes = new(StringComparer.Ordinal);
    private readonly List<LoadJob> jobs = new();
    /// <summary>
    /// The replace option of the last global load to finish, sent to clients that authenticate
    /// later.
    /// </summary>
    private ReplaceOption globalReplace;

    internal NetworkSceneManager(NetworkManager manager)
    {
        this.manager = manager;
    }

    /// <summary>The scenes of the global loads so far (server side).</summary>
    public IReadOnlyCollection<string> GlobalScenes => globalScenes;

    /// <summary>
    /// On a host a load can raise this for both sides; AsServer tells them apart.
    /// </summary>
    public event Action<SceneLoadStartEventArgs>? OnLoadStart;
    public event Action<SceneLoadEndEventArgs>? OnLoadEnd;
    public event Action<SceneUnloadEndEventArgs>? OnUnloadEnd;

    /// <summary>Loads scenes on the server and on every authenticated client, now and later.</summary>
    public void LoadGlobalScenes(SceneLoadData data)
    {
        if (!ServerReady()) return;
        StartServerLoad(data, connections: null);
    }

    /// <summary>Loads scenes on the server and on <paramref name="connection"/> only; null loads them on the server alone.</summary>
    public void LoadConnectionScenes(NetworkConnection? connection, SceneLoadData data) =>
        LoadConnectionScenes(connection is null ? Array.Empty<NetworkConnection>() : new[] { connection }, data);

    public void LoadConnectionScenes(IReadOnlyList<NetworkConnection> connections, SceneLoadData data)
    {
        if (!ServerReady()) return;
        // If the filter leaves no connection, the array is empty rather than null, so the load
        // runs on the server alone and does not turn into a global one.
        StartServerLoad(data, connections.Where(c => c.IsServerSide && c.Manager == manager).ToArray());
    }

    /// <summary>Unloads global scenes everywhere.</summary>
    public void UnloadGlobalScenes(params string[] sceneNames)
    {
        if (!ServerReady()) return;
        // Names that are not global scenes are ignored. The array is a snapshot, because
        // globalScenes shrinks in the loop below.
        var names = sceneNames.Where(globalScenes.Contains).ToArray();
        if (names.Length == 0) return;
        foreach (var conn in manager.ServerManager.Clients.Values) TellUnload(conn, names);
        foreach (var name in names)
        {
            globalScenes.Remove(name);
            if (serverScenes.Remove(name, out var scene)) UnloadServerScene(scene);
        }
        SafeEvents.Raise(OnUnloadEnd, new SceneUnloadEndEventArgs(true, names), "scene unload end handler");
    }

    /// <summary>Has one connection unload scenes; the server keeps them.</summary>
    public void UnloadConnectionScenes(NetworkConnection connection, params string[] sceneNames)
    {
        if (!ServerReady()) return;
        TellUnload(connection, sceneNames.Where(connection.IsInScene).ToArray());
    }

    internal void Update()
    {
        // A finished job leaves the list before its finish method runs, so event handlers that
        // start new loads cannot meet it again. Stepping i back keeps the job that slid into its
        // place from being skipped.
        for (int i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (!job.IsDone) continue;
            jobs.RemoveAt(i--);
            if (job.AsServer) FinishServerLoad(job);
            else FinishClientLoad(job);
        }
    }

    internal void OnClientAuthenticated(NetworkConnection connection)
    {
        // A connection that joins late gets the global scenes in one message; FinishServerLoad
        // covers those already authenticated.
        if (globalScenes.Count > 0) TellLoad(connection, globalScenes.ToArray(), globalReplace, global: true);
    }

    internal void OnClientReportedScenes(NetworkConnection connection, Reader reader)
    {
        var names = reader.ReadArray<string?>() ?? Array.Empty<string?>();
        reader.EnsureEnd();
        bool changed = false;
        foreach (var name in names)
        {
            // A client's report counts only for scenes the server holds and that are global or
            // were offered to this connection. Naming any other scene has no effect, so a client
            // cannot start observing a scene by claiming it.
            if (name is null || !serverScenes.ContainsKey(name)) continue;
            if (!globalScenes.Contains(name) && !connection.ScenesOffered.Contains(name)) continue;
            changed |= connection.AddScene(name);
        }
        if (changed) manager.ServerManager.RebuildObservers(connection);
    }

    internal void OnServerAskedLoad(Reader reader)
    {
        var names = (reader.ReadArray<string?>() ?? Array.Empty<string?>()).OfType<string>().ToArray();
        byte rawReplace = reader.ReadByte();
        bool global = reader.ReadBool();
        reader.EnsureEnd();
        // The whole message is checked before any event or load starts; a replace byte of 2 throws
        // here.
        if (rawReplace > (byte)ReplaceOption.All) throw new MalformedDataException($"replace option {rawReplace}");
        var replace = (ReplaceOption)rawReplace;
        var connections = global ? null : new[] { manager.ClientManager.Connection! };
        SafeEvents.Raise(OnLoadStart, new SceneLoadStartEventArgs(false, names, connections), "scene load start handler");
        var job = new LoadJob(asServer: false, connections);
        // A client without a local server loads the scenes itself.
        if (!manager.IsServerStarted)
        {
            bool first = true;
            foreach (var name in names)
            {
                if (!EngineScenes.IsRegistered(name))
                {
                    Debug.LogWarning($"[Net] The server asked for scene '{name}', which this build does not have");
                    continue;
                }
                // Names this build lacks do not use up the first place. With All and names A, B, C
                // where A is not registered, B loads as Single and C as Additive.
                bool replaceAll = first && replace == ReplaceOption.All;
                first = false;
                // A scene that is already loaded is reused, unless this load is the one that
                // replaces everything.
                if (!replaceAll && clientScenes.TryGetValue(name, out var loaded) && loaded.IsLoaded) job.Add(name, loaded);
                else job.Add(name, EngineScenes.LoadSceneAsync(name, replaceAll ? LoadSceneMode.Single : LoadSceneMode.Additive));
            }
        }
        else
        {
            // A host's client shares the server's scenes.
            foreach (var name in names)
                if (serverScenes.TryGetValue(name, out var shared)) job.Add(name, shared);
        }
        jobs.Add(job);
        // A job whose scenes were all loaded already, or that has no scenes, finishes within this
        // call instead of waiting for the next Update.
        Update();
    }

    internal void OnServerAskedUnload(Reader reader)
    {
        var names = (reader.ReadArray<string?>() ?? Array.Empty<string?>()).OfType<string>().ToArray();
        reader.EnsureEnd();
        // On a host the scenes belong to the server side, which unloads them itself; the event
        // below is raised either way.
        if (!manager.IsServerStarted)
            foreach (var name in names)
                if (clientScenes.Remove(name, out var scene) && scene.IsLoaded) EngineScenes.UnloadSceneAsync(scene);
        SafeEvents.Raise(OnUnloadEnd, new SceneUnloadEndEventArgs(false, names), "scene unload end handler");
    }

    /// <summary>The networked object at <paramref name="index"/> of a network scene this client loaded.</summary>
    internal NetworkObject? FindClientSceneObject(string sceneName, int index)
    {
        if (!clientScenes.TryGetValue(sceneName, out var scene) || !scene.IsLoaded) return null;
        // The index counts from a fresh scan, so it matches the server's SceneIndex only while
        // both hierarchies hold the same networked objects in the same order.
        var found = ObjectsIn(scene);
        return index >= 0 && index < found.Length ? found[index] : null;
    }

    internal void OnServerStopped()
    {
        // This drops the records and the pending server jobs but unloads no scene. Client jobs
        // stay in the list.
        serverScenes.Clear();
        globalScenes.Clear();
        jobs.RemoveAll(j => j.AsServer);
    }

    internal void OnClientStopped()
    {
        clientScenes.Clear();
        jobs.RemoveAll(j => !j.AsServer);
    }

    private bool ServerReady()
    {
        if (manager.IsServerStarted) return true;
        Debug.LogWarning(NetworkWarnings.ServerNotActive);
        return false;
    }

    /// <summary>
    /// Null connections mean a global load; an empty array means the server alone.
    /// </summary>
    private void StartServerLoad(SceneLoadData data, NetworkConnection[]? connections)
    {
        // ToArray runs the filter once, so each unregistered name is logged once. If no name is
        // left, neither an event nor a job follows.
        var names = data.SceneNames.Where(n =>
        {
            if (EngineScenes.IsRegistered(n)) return true;
            Debug.LogError($"[Net] Network scene '{n}' is not a registered scene");
            return false;
        }).ToArray();
        if (names.Length == 0) return;
        SafeEvents.Raise(OnLoadStart, new SceneLoadStartEventArgs(true, names, connections), "scene load start handler");
        var job = new LoadJob(asServer: true, connections) { Replace = data.ReplaceScenes };
        bool first = true;
        foreach (var name in names)
        {
            // With All and names A, B, A loads as Single and B as Additive; loading B as Single
            // too would throw A out again.
            bool replaceAll = first && data.ReplaceScenes == ReplaceOption.All;
            first = false;
            if (!replaceAll && serverScenes.TryGetValue(name, out var loaded) && loaded.IsLoaded) job.Add(name, loaded);
            else job.Add(name, EngineScenes.LoadSceneAsync(name, replaceAll ? LoadSceneMode.Single : LoadSceneMode.Additive));
        }
        jobs.Add(job);
    }

    private void FinishServerLoad(LoadJob job)
    {
        if (!manager.IsServerStarted) return;
        // A Single load unloads the earlier scenes, so their entries are dropped before the new
        // ones go in. Otherwise clients that join later would be sent to scenes the server no
        // longer has.
        foreach (var stale in serverScenes.Where(p => !p.Value.IsLoaded).Select(p => p.Key).ToArray())
        {
            serverScenes.Remove(stale);
            globalScenes.Remove(stale);
        }
        var loaded = job.LoadedScenes();
        foreach (var (name, scene) in loaded)
        {
            serverScenes[name] = scene;
            // Objects are spawned before any client is told of the scene, so they exist by the
            // time a client reports it loaded.
            SpawnSceneObjects(name, scene);
            if (job.Connections is null) globalScenes.Add(name);
        }
        if (job.Connections is null) globalReplace = job.Replace;
        var names = loaded.Select(p => p.Name).ToArray();
        SafeEvents.Raise(OnLoadEnd, new SceneLoadEndEventArgs(true, names, loaded.Select(p => p.Scene).ToArray(), job.Connections), "scene load end handler");
        // A global load skips connections that are not authenticated yet; OnClientAuthenticated
        // sends them the scenes later.
        var targets = job.Connections ?? manager.ServerManager.Clients.Values.Where(c => c.IsAuthenticated).ToArray();
        foreach (var conn in targets) TellLoad(conn, names, job.Replace, global: job.Connections is null);
    }

    private void FinishClientLoad(LoadJob job)
    {
        if (!manager.IsClientStarted) return;
        var loaded = job.LoadedScenes();
        if (!manager.IsServerStarted)
            foreach (var (name, scene) in loaded) clientScenes[name] = scene;
        var names = loaded.Select(p => p.Name).ToArray();
        // Handlers run before the report goes out, so game code sees the scene before the server
        // adds this client as an observer in it.
        SafeEvents.Raise(OnLoadEnd, new SceneLoadEndEventArgs(false, names, loaded.Select(p => p.Scene).ToArray(), job.Connections), "scene load end handler");
        var writer = manager.RentWriter();
        writer.WriteArray(names);
        manager.ClientManager.SendToServer(MessageType.ScenesLoaded, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    private void SpawnSceneObjects(string sceneName, Scene scene)
    {
        var found = ObjectsIn(scene);
        // Inactive objects take an index but are not spawned: of active, inactive, active, numbers
        // 0 and 2 are spawned. Skipping the inactive one in the count would break the match with
        // FindClientSceneObject. Objects already spawned, as when a loaded scene is reused, are
        // only renumbered.
        for (int i = 0; i < found.Length; i++)
        {
            var obj = found[i];
            obj.SceneName = sceneName;
            obj.SceneIndex = i;
            if (!obj.IsSpawned && obj.GameObject.ActiveInHierarchy) manager.ServerManager.Spawn(obj);
        }
    }

    private void UnloadServerScene(Scene scene)
    {
        // Objects are despawned while the scene still holds them; after the unload this scan could
        // not find them.
        foreach (var obj in ObjectsIn(scene))
            if (obj.IsServerInitialized) manager.ServerManager.Despawn(obj);
        if (scene.IsLoaded) EngineScenes.UnloadSceneAsync(scene);
    }

    private void TellLoad(NetworkConnection connection, string[] names, ReplaceOption replace, bool global)
    {
        if (names.Length == 0 || !connection.IsActive) return;
        // The offer is recorded before sending, since OnClientReportedScenes accepts a scene that
        // is not global only if it was offered. The write order below must match the reads in
        // OnServerAskedLoad.
        foreach (var name in names) connection.ScenesOffered.Add(name);
        var writer = manager.RentWriter();
        writer.WriteArray(names);
        writer.WriteByte((byte)replace);
        writer.WriteBool(global);
        manager.ServerManager.Enqueue(connection, Channel.Reliable, MessageType.LoadScenes, writer.AsSpan());
        manager.ReturnWriter(writer);
    }

    private void TellUnload(NetworkConnection connection, string[] names)
    {
        // Scenes offered but not yet reported count too, so a load still running on the client is
        // also withdrawn.
        var present = names.Where(n => connection.IsInScene(n) || connection.ScenesOffered.Contains(n)).ToArray();
        if (present.Length == 0) return;
        foreach (var name in present)
        {
            connection.RemoveScene(name);
            connection.ScenesOffered.Remove(name);
        }
        var writer = manager.RentWriter();
        writer.WriteArray(present);
        manager.ServerManager.Enqueue(connection, Channel.Reliable, MessageType.UnloadScenes, writer.AsSpan());
        manager.ReturnWriter(writer);
        // This must follow the removals above, so that observers are worked out without those
        // scenes.
        manager.ServerManager.RebuildObservers(connection);
    }

    /// <summary>The networked objects of a scene in hierarchy order, inactive ones included: the order both ends share.</summary>
    private static NetworkObject[] ObjectsIn(Scene scene) =>
        scene.GetRootGameObjects().SelectMany(root => root.GetComponentsInChildren<NetworkObject>(includeInactive: true)).ToArray();

    /// <summary>
    /// One load in progress. Each part has either an operation to wait for or a scene that was
    /// already loaded.
    /// </summary>
    private sealed class LoadJob(bool asServer, NetworkConnection[]? connections)
    {
        private readonly List<(string Name, SceneLoadOperation? Operation, Scene? Existing)> parts = new();

        public bool AsServer { get; } = asServer;

        public NetworkConnection[]? Connections { get; } = connections;

        /// <summary>
        /// Set for server jobs; client jobs leave it at None, as FinishClientLoad does not read it.
        /// </summary>
        public ReplaceOption Replace { get; init; }

        /// <summary>
        /// Reused scenes have no operation and count as done, and a job without parts is done at
        /// once.
        /// </summary>
        public bool IsDone => parts.All(p => p.Operation is null || p.Operation.IsDone);

        public void Add(string name, SceneLoadOperation operation) => parts.Add((name, operation, null));

        public void Add(string name, Scene existing) => parts.Add((name, null, existing));

        /// <summary>
        /// Checks IsLoaded at the time of the call, so a scene that failed to load, or was unloaded
        /// while the job waited, is left out of the events and messages.
        /// </summary>
        public (string Name, Scene Scene)[] LoadedScenes() =>
            parts.Select(p => (p.Name, Scene: p.Existing ?? p.Operation?.Scene))
                .Where(p => p.Scene is { IsLoaded: true })
                .Select(p => (p.Name, p.Scene!))
                .ToArray();
    }
}
