using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Scenes;
using Game.Core;
using Net.Objects;
using Net.Rpcs;
using Net.Scenes;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// The player object's gameplay side. On its owner's client it loads the pause scene, becomes <see cref="local"/>
/// and raises <see cref="OnStartLocalClient"/>; it loads the owner's local gameplay scene on request, reports the
/// owner's pause state to the server, and <see cref="HandOverDelay"/> after each start of gameplay closes the
/// loading operations of the connection and the gameplay scene. When it stops there it raises
/// <see cref="OnStopLocalClient"/> and stops gameplay. Every client hears the owner's pause state.
/// </summary>
public sealed class PlayerClientGameplay : NetworkBehaviour
{
    public const string PauseSceneName = "PauseScene";
    public const string GameplaySceneOperation = "gameplayScene";

    /// <summary>The part of the gameplay scene's loading operation that the scene load itself fills.</summary>
    public const float SceneLoadShare = 0.9f;
    public const float HandOverDelay = 2f;

    private readonly ServerRpc<bool> updatePauseState;
    private bool followingState;
    private NetworkSceneManager? followedScenes;

    public PlayerClientGameplay()
    {
        PausedState = new SyncVar<bool>(this);
        PausedState.OnChange += OnPausedStateChanged;
        updatePauseState = new ServerRpc<bool>(this, 0, (value, _) => PausedState.Value = value);
    }

    /// <summary>This client's own gameplay player object; none before its client starts and after it stops.</summary>
    public static PlayerClientGameplay? local { get; private set; }

    /// <summary>Raised on the owner's client once its gameplay player object started there.</summary>
    public static event Action? OnStartLocalClient;

    /// <summary>Raised on the owner's client when that object stops there, just before gameplay stops.</summary>
    public static event Action? OnStopLocalClient;

    /// <summary>On the owner's own object: the global state entered or left Paused.</summary>
    public event Action<bool>? OnLocalPauseChanged;

    /// <summary>On every client's copy: the owner's pause state as the server published it changed.</summary>
    public event Action<bool>? OnOwnerPauseChanged;

    /// <summary>On the owner's object: a local gameplay scene load is about to start.</summary>
    public event Action? OnGameplaySceneStartLoad;

    /// <summary>A network scene load ended for this player.</summary>
    public event Action? OnGameplaySceneEndLoad;

    /// <summary>The owner's pause state as the server last heard it.</summary>
    public SyncVar<bool> PausedState { get; }

    /// <summary>The owner's client has started this object.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>This client has started its copy.</summary>
    public bool IsNetworkInitialized { get; private set; }

    public bool IsLocalPaused { get; private set; }

    /// <summary>The gameplay scene last asked for.</summary>
    public string nextGameplayScene { get; private set; } = "";

    public string loadedGameplayScene { get; private set; } = "";

    public string lastGameplayScene { get; private set; } = "";

    public override void OnStartNetwork()
    {
        followedScenes = NetworkSceneManager;
        if (followedScenes is null) return;
        followedScenes.OnLoadStart += OnNetworkSceneLoadStart;
        followedScenes.OnLoadEnd += OnNetworkSceneLoadEnd;
    }

    public override void OnStopNetwork()
    {
        if (followedScenes is null) return;
        followedScenes.OnLoadStart -= OnNetworkSceneLoadStart;
        followedScenes.OnLoadEnd -= OnNetworkSceneLoadEnd;
        followedScenes = null;
    }

    public override void OnStartClient()
    {
        if (IsOwner)
        {
            GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
            GameplayManager.OnStartGameplay += OnStartGameplay;
            followingState = true;
            if (GameplayManager.IsStartedGameplay) StartRoutine(HandOver());
            SceneManager.LoadSceneAsync(PauseSceneName, LoadSceneMode.Additive).Completed += load =>
            {
                if (load.Error is null) Debug.Log("[PlayerClientGameplay] Cena " + PauseSceneName + " carregada");
            };
            local = this;
            IsInitialized = true;
            SafeRaise.Raise(OnStartLocalClient, "[PlayerClientGameplay] OnStartLocalClient handler");
        }
        IsNetworkInitialized = true;
    }

    public override void OnStopClient()
    {
        IsNetworkInitialized = false;
        if (!followingState) return;
        followingState = false;
        GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        GameplayManager.OnStartGameplay -= OnStartGameplay;
        IsInitialized = false;
        SafeRaise.Raise(OnStopLocalClient, "[PlayerClientGameplay] OnStopLocalClient handler");
        if (local == this) local = null;
        GameplayManager.StopGameplay();
    }

    /// <summary>On the owner's client: loads <paramref name="sceneName"/> as this client's local gameplay scene.</summary>
    public void LoadGameplayScene(string sceneName)
    {
        Debug.Log("[PlayerClientGameplay] LoadGameplayScene Local: " + sceneName);
        nextGameplayScene = sceneName;
        LoadingSceneHelper.CreateThirdPartyOperation(GameplaySceneOperation);
        SafeRaise.Raise(OnGameplaySceneStartLoad, "[PlayerClientGameplay] OnGameplaySceneStartLoad handler");
        if (ServiceLocator.TryGet(out LocalSceneManager localScenes))
        {
            localScenes.LoadScene(sceneName, null);
            if (LoadingSceneHelper.GetOperation(GameplaySceneOperation) is ThirdPartyLoadingOperation operation)
                StartRoutine(FollowSceneLoad(operation, localScenes));
        }
        else Debug.LogError("[PlayerClientGameplay] Não há LocalSceneManager registrado; a cena " + sceneName + " não foi carregada");
    }

    /// <summary>
    /// The gameplay scene's operation shows the local scene load's progress, up to <see cref="SceneLoadShare"/>: the
    /// rest is the start of play, which the hand-over completes.
    /// </summary>
    private static IEnumerator FollowSceneLoad(ThirdPartyLoadingOperation operation, LocalSceneManager localScenes)
    {
        while (!operation.IsCompleted() && localScenes.IsAlive())
        {
            operation.UpdateProgress(Math.Max(operation.GetProgress(), SceneLoadShare * localScenes.CurrentLoadProgress));
            yield return null;
        }
    }

    /// <summary>The handle of the loaded scene named <see cref="lastGameplayScene"/>, or 0.</summary>
    public int GetGameplayScene() =>
        string.IsNullOrEmpty(lastGameplayScene) ? 0 : SceneManager.GetSceneByName(lastGameplayScene)?.Handle ?? 0;

    internal static void ResetForTests()
    {
        local = null;
        OnStartLocalClient = null;
        OnStopLocalClient = null;
    }

    private void OnStartGameplay() => StartRoutine(HandOver());

    /// <summary>The loading screen has covered the start of play long enough: close what kept it up.</summary>
    private static IEnumerator HandOver()
    {
        yield return new WaitForSeconds(HandOverDelay);
        LoadingSceneHelper.CompleteOperation(ClientLoadingScreenOperation.OperationId);
        LoadingSceneHelper.CompleteOperation(GameplaySceneOperation);
        // A menu left within its own completion delay never closes its operation; play has started, so nothing
        // is loading for the menu any more and the screen must not stay up for it.
        LoadingSceneHelper.CompleteOperation(GameplayManager.MenuSceneOperation);
    }

    private void OnGameStateChanged(GameState newState)
    {
        bool paused = newState == GameState.Paused;
        if (paused != IsLocalPaused)
        {
            IsLocalPaused = paused;
            SafeRaise.Raise(OnLocalPauseChanged, paused, "[PlayerClientGameplay] OnLocalPauseChanged handler");
        }
        if (IsInitialized) updatePauseState.Send(IsLocalPaused);
    }

    private void OnPausedStateChanged(bool previous, bool next, bool asServer)
    {
        if (!asServer) SafeRaise.Raise(OnOwnerPauseChanged, next, "[PlayerClientGameplay] OnOwnerPauseChanged handler");
    }

    private void OnNetworkSceneLoadStart(SceneLoadStartEventArgs args) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[PlayerClientGameplay] Iniciando load da cena as Server: {0} para o cliente id: {1}", args.AsServer, OwnerId));

    private void OnNetworkSceneLoadEnd(SceneLoadEndEventArgs args)
    {
        loadedGameplayScene = "";
        var scene = args.LoadedScenes.FirstOrDefault(s => s.Name == nextGameplayScene);
        if (scene is null) return;
        loadedGameplayScene = scene.Name;
        lastGameplayScene = scene.Name;
        if (args.AsServer && args.Connections is { } scoped && (Owner is null || !scoped.Contains(Owner))) return;
        SafeRaise.Raise(OnGameplaySceneEndLoad, "[PlayerClientGameplay] OnGameplaySceneEndLoad handler");
    }
}
