using Engine.Logging;
using Engine.Scenes;
using Game.Core;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// The player object's gameplay side. On its owner's client it loads the pause scene, becomes <see cref="local"/>
/// and raises <see cref="OnStartLocalClient"/>; it reports the owner's pause state to the server, and when it stops
/// there it raises <see cref="OnStopLocalClient"/> and stops gameplay. Every client hears the owner's pause state.
/// </summary>
public sealed class PlayerClientGameplay : NetworkBehaviour
{
    public const string PauseSceneName = "PauseScene";

    private readonly ServerRpc<bool> updatePauseState;
    private bool followingState;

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

    /// <summary>The owner's pause state as the server last heard it.</summary>
    public SyncVar<bool> PausedState { get; }

    /// <summary>The owner's client has started this object.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>This client has started its copy.</summary>
    public bool IsNetworkInitialized { get; private set; }

    public bool IsLocalPaused { get; private set; }

    public override void OnStartClient()
    {
        if (IsOwner)
        {
            GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
            followingState = true;
            // The pause scene arrives with the pause menu; until a build has it there is nothing to load.
            if (SceneManager.IsRegistered(PauseSceneName)) SceneManager.LoadScene(PauseSceneName, LoadSceneMode.Additive);
            local = this;
            IsInitialized = true;
            Raise(OnStartLocalClient, nameof(OnStartLocalClient));
        }
        IsNetworkInitialized = true;
    }

    public override void OnStopClient()
    {
        IsNetworkInitialized = false;
        if (!followingState) return;
        followingState = false;
        GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        IsInitialized = false;
        Raise(OnStopLocalClient, nameof(OnStopLocalClient));
        if (local == this) local = null;
        GameplayManager.StopGameplay();
    }

    private void OnGameStateChanged(GameState newState)
    {
        bool paused = newState == GameState.Paused;
        if (paused != IsLocalPaused)
        {
            IsLocalPaused = paused;
            OnLocalPauseChanged?.Invoke(paused);
        }
        if (IsInitialized) updatePauseState.Send(IsLocalPaused);
    }

    private void OnPausedStateChanged(bool previous, bool next, bool asServer)
    {
        if (!asServer) OnOwnerPauseChanged?.Invoke(next);
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"[PlayerClientGameplay] {what} handler");
            }
        }
    }
}
