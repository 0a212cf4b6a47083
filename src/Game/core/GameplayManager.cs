using Engine.Objects;
using Game.Multiplayer;

namespace Game.Core;

/// <summary>
/// The flags of the running game (started, online client, offline host), the start and stop events of
/// gameplay and the exit to the main menu. All state is static; the component only follows the connection.
/// One exit can raise <see cref="OnStopGameplay"/> twice, so subscribers must tolerate a repeated stop.
/// </summary>
public sealed class GameplayManager : Component
{
    /// <summary>The loading operation that covers the way back to the main menu; the menu completes it.</summary>
    public const string MenuSceneOperation = "menuScene";

    public static bool IsStartedGameplay { get; private set; }

    /// <summary>At the start of gameplay this process ran only the network client (no server of its own).</summary>
    public static bool IsOnlineGameplay { get; private set; }

    /// <summary>The game runs as the offline local host.</summary>
    public static bool IsOfflineHostGameplay { get; set; }

    /// <summary>
    /// This process hosts a player-hosted room through the relay: it plays online like any client of the room, and
    /// the exit to the main menu ends its server as well as its client.
    /// </summary>
    public static bool IsLobbyHostGameplay { get; set; }

    public static bool IsOnline => (IsOnlineGameplay || IsLobbyHostGameplay) && !IsOfflineHostGameplay;

    /// <summary>The player chose to leave the room and the exit to the main menu has not run yet.</summary>
    public static bool IsLeavingRoom { get; private set; }

    public static event Action? OnStartGameplay;
    public static event Action? OnStopGameplay;

    /// <summary>Tells whether this process runs the network client without a server; set by the network layer.</summary>
    public static Func<bool> IsClientOnlyProcess { get; set; } = () => false;

    public static void StartGameplay()
    {
        if (IsStartedGameplay) return;
        GameStateManager.Instance.SetState(GameState.Gameplay);
        IsOnlineGameplay = IsClientOnlyProcess();
        IsStartedGameplay = true;
        OnStartGameplay?.Invoke();
        UIManager.UpdateGameplayCanvases();
    }

    public static void StopGameplay()
    {
        if (!IsStartedGameplay) return;
        if (GameStateManager.Instance.CurrentState == GameState.Paused) GameStateManager.Instance.SetState(GameState.Idle);
        OnStopGameplay?.Invoke();
        GameplayScene.ClearLoaded();
        ResetFlags();
        UIManager.UpdateGameplayCanvases();
    }

    /// <summary>
    /// Marks a chosen leave of the room ahead of the exit: from here a connection that stops (the server may close it
    /// first) ends the exit to the main menu at once and is no lost connection to win back.
    /// </summary>
    public static void BeginLeavingRoom()
    {
        IsLeavingRoom = true;
        ClientConnectionManager.SetClientStatus(ClientStatus.Idle);
    }

    public static void ExitToMainMenu()
    {
        var states = GameStateManager.Instance;
        IsLeavingRoom = false;
        if (states.CurrentState == GameState.MainMenu) return;
        LoadingSceneHelper.CreateThirdPartyOperation(MenuSceneOperation);
        if (states.CurrentState == GameState.Paused) states.SetState(GameState.Idle);
        bool wasOnline = IsOnlineGameplay;
        bool wasLobbyHost = IsLobbyHostGameplay;
        if (IsStartedGameplay)
        {
            OnStopGameplay?.Invoke();
            GameplayScene.ClearLoaded();
        }
        IsStartedGameplay = false;
        IsOnlineGameplay = false;
        if (wasOnline)
        {
            // Leaving on purpose: the stop that follows is no lost connection to win back.
            ClientConnectionManager.SetClientStatus(ClientStatus.Idle);
            GameNetwork.Manager?.ClientManager.StopConnection();
        }
        else if (wasLobbyHost)
        {
            IsLobbyHostGameplay = false;
            ClientConnectionManager.SetClientStatus(ClientStatus.Idle);
            GameNetwork.Manager?.ClientManager.StopConnection();
            GameNetwork.Manager?.ServerManager.StopConnection(true);
        }
        else if (IsOfflineHostGameplay) OfflineGameMode.StopOfflineGameMode();
        UIManager.UpdateGameplayCanvases();
    }

    public static void ResetFlags()
    {
        IsStartedGameplay = false;
        IsOnlineGameplay = false;
        IsOfflineHostGameplay = false;
        IsLobbyHostGameplay = false;
    }

    /// <summary>
    /// The client connection started stopping: leave the pause and announce the stop, flags untouched. During a
    /// chosen leave the exit to the main menu runs instead, so the game goes Idle and on to the menu.
    /// </summary>
    internal static void OnClientStopping()
    {
        if (IsLeavingRoom)
        {
            ExitToMainMenu();
            return;
        }
        if (GameStateManager.Instance.CurrentState == GameState.Paused) GameStateManager.Instance.SetState(GameState.Gameplay);
        OnStopGameplay?.Invoke();
        GameplayScene.ClearLoaded();
        UIManager.UpdateGameplayCanvases();
    }

    internal static void ResetForTests()
    {
        ResetFlags();
        IsLeavingRoom = false;
        OnStartGameplay = null;
        OnStopGameplay = null;
        IsClientOnlyProcess = () => false;
    }
}
