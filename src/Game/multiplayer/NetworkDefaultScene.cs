/*
 * Reacts to connection and scene events to move the game between its menu scene and its network
 * scene. OnEnable claims the shared instance, finds the network manager and subscribes; the
 * handlers then do the work until OnDestroy unsubscribes. Scene changes are started after a delay,
 * so the delayed code checks the connection state again before acting. The held loading operation
 * is shared state: the server handlers pick it up, and the engine's scene-loaded handler completes
 * it.
 */
using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Scenes;
using Game.Core;
using Kits.Tween;
using Net;
using Net.Connections;
using Net.Scenes;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Brings in the network scene (the online scene, with the room) once a server runs, for every connection or for
/// each admitted one, and takes the menu scene (the offline scene) away once the network scene is in; when the
/// connection ends and no server runs here, the menu scene comes back <see cref="SceneDelay"/> later, unless a
/// connection started again meanwhile. An open
/// "defaultScene" loading operation is held until the menu scene is active. The first enabled copy is
/// <see cref="Instance"/>; later copies disable themselves.
/// </summary>
public sealed class NetworkDefaultScene : Component
{
    public const float SceneDelay = 1f;
    public const string DefaultSceneOperation = "defaultScene";

    public string _offlineScene = "";
    public string _onlineScene = "";
    public bool _startInOffline;
    /// <summary>
    /// Chooses who triggers the network scene: when true, one global load at server start; when
    /// false, a load at server start with no connection named, plus one per authenticated
    /// connection.
    /// </summary>
    public bool _enableGlobalScenes = true;
    public ReplaceOption _replaceScenes = ReplaceOption.None;

    private NetworkManager? manager;
    /// <summary>
    /// Null while no operation is held.
    /// </summary>
    private ThirdPartyLoadingOperation? loadingOperation;
    /// <summary>
    /// True once the handlers are attached. They stay attached while the component is disabled, so
    /// this stops a second OnEnable from subscribing twice.
    /// </summary>
    private bool following;

    public static NetworkDefaultScene? Instance { get; private set; }

    public string OfflineScene
    {
        get => _offlineScene;
        set => _offlineScene = value;
    }

    public string OnlineScene
    {
        get => _onlineScene;
        set => _onlineScene = value;
    }

    protected override void OnEnable()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Enabled = false;
            return;
        }
        Instance = this;
        if (following) return;
        manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();
        if (manager is null)
        {
            Debug.LogError("[NetworkDefaultScene] Não há NetworkManager neste objeto nem acima dele; as cenas padrão não vão funcionar.");
            return;
        }
        // Both names are required; with either one empty, nothing is subscribed and neither scene
        // is loaded from here.
        if (string.IsNullOrEmpty(_offlineScene) || string.IsNullOrEmpty(_onlineScene))
        {
            Debug.LogWarning("Online or Offline scene is not specified. Default scenes will not load.");
            return;
        }
        manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
        manager.ServerManager.OnServerConnectionState += OnServerConnectionState;
        manager.ServerManager.OnAuthenticationResult += OnServerAuthenticationResult;
        manager.SceneManager.OnLoadEnd += OnNetworkSceneLoadEnd;
        SceneManager.SceneLoaded += OnEngineSceneLoaded;
        following = true;
        if (_startInOffline) LoadOfflineScene();
    }

    protected override void OnDestroy()
    {
        // A duplicate that disabled itself must not clear the reference to the live copy.
        if (Instance == this) Instance = null;
        // Cancels a pending menu load, which LoadOfflineScene tags with this component as its
        // target.
        Tweens.Kill(this);
        if (!following || manager is null) return;
        manager.ClientManager.OnClientConnectionState -= OnClientConnectionState;
        manager.ServerManager.OnServerConnectionState -= OnServerConnectionState;
        manager.ServerManager.OnAuthenticationResult -= OnServerAuthenticationResult;
        manager.SceneManager.OnLoadEnd -= OnNetworkSceneLoadEnd;
        SceneManager.SceneLoaded -= OnEngineSceneLoaded;
    }

    /// <summary>Scene names are compared without folder or extension.</summary>
    public static bool SameScene(string? a, string? b) =>
        string.Equals(Path.GetFileNameWithoutExtension(a ?? ""), Path.GetFileNameWithoutExtension(b ?? ""), StringComparison.Ordinal);

    internal static void ResetForTests() => Instance = null;

    private void OnServerConnectionState(LocalConnectionState state)
    {
        if (state == LocalConnectionState.Stopped)
        {
            // A stop leaves the scenes alone if the manager still reports a running server.
            if (!manager!.IsServerStarted) LoadOfflineScene();
            return;
        }
        if (state != LocalConnectionState.Started) return;
        HoldDefaultSceneOperation();
        StartRoutine(AfterDelay(() =>
        {
            // The server may have stopped during the one second wait; loading then would bring in
            // the network scene without a server.
            if (!manager!.IsServerStarted) return;
            var data = new SceneLoadData(SceneName(_onlineScene), _replaceScenes);
            if (_enableGlobalScenes) manager.SceneManager.LoadGlobalScenes(data);
            else manager.SceneManager.LoadConnectionScenes((NetworkConnection?)null, data);
        }));
    }

    private void OnServerAuthenticationResult(NetworkConnection connection, bool passed)
    {
        // In global mode the load made at server start is enough, so single connections are
        // handled here only when that mode is off.
        if (_enableGlobalScenes || !passed) return;
        HoldDefaultSceneOperation();
        StartRoutine(AfterDelay(() =>
        {
            // The client may have left, or the server stopped, during the wait.
            if (manager!.IsServerStarted && connection.IsActive)
                manager.SceneManager.LoadConnectionScenes(connection, new SceneLoadData(SceneName(_onlineScene)));
        }));
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        // On a host, losing the local client while the server runs keeps the network scene.
        if (state == LocalConnectionState.Stopped && !manager!.IsServerStarted) LoadOfflineScene();
    }

    private void OnNetworkSceneLoadEnd(SceneLoadEndEventArgs args)
    {
        // Loads that do not include the online scene leave the menu in place.
        if (!args.SceneNames.Any(n => SameScene(n, _onlineScene))) return;
        var offline = SceneManager.GetSceneByName(SceneName(_offlineScene));
        // The pattern also covers a menu scene that is missing or no longer loaded, for instance
        // after a load that replaced it.
        if (offline is { IsLoaded: true }) SceneManager.UnloadSceneAsync(offline);
    }

    private void OnEngineSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Additive loads are ignored; the operation is completed by a single-mode load that leaves
        // the menu scene active.
        if (Instance != this || !IsActiveAndEnabled || mode != LoadSceneMode.Single) return;
        if (!SameScene(SceneManager.GetActiveScene().Name, _offlineScene) || loadingOperation is null) return;
        loadingOperation.Complete();
        // Cleared so that the next menu load does not complete the same operation again.
        loadingOperation = null;
    }

    private void LoadOfflineScene()
    {
        // With the menu already active there is nothing to load, and no delay is started.
        if (SameScene(SceneManager.GetActiveScene().Name, _offlineScene)) return;
        Tweens.Delay(SceneDelay, () =>
        {
            // A connection or server started within the delay (a reconnection) keeps its scenes.
            if (manager is { IsOffline: false }) return;
            SceneManager.LoadScene(SceneName(_offlineScene), LoadSceneMode.Single);
        }).SetTarget(this);
    }

    private void HoldDefaultSceneOperation()
    {
        // Takes the operation only if it exists, has this type and is unfinished; otherwise the
        // field keeps its earlier value.
        if (LoadingSceneHelper.GetOperation(DefaultSceneOperation) is ThirdPartyLoadingOperation { } operation && !operation.IsCompleted())
            loadingOperation = operation;
    }

    private static IEnumerator AfterDelay(Action action)
    {
        // The action runs one second after the routine starts, so conditions tested before the
        // wait must be tested again inside it.
        yield return new WaitForSeconds(SceneDelay);
        action();
    }

    /// <summary>
    /// Reduces a path to the bare name used for loading and lookup: "Scenes/Menu.unity" becomes
    /// "Menu", and "Menu" stays as it is.
    /// </summary>
    private static string SceneName(string path) => Path.GetFileNameWithoutExtension(path);
}
