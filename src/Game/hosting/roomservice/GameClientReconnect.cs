using Engine.Objects;
using Game.Core;
using Game.Multiplayer;
using Net;
using Net.Transporting;

namespace MultiplayerVPS;

/// <summary>
/// Wins back a dropped connection to a room of the room service during online play: each stop starts the client
/// again (same address and port), shows <see cref="GameClientReconnectScreen"/> and sets the state Reconnecting, up
/// to <see cref="MaxAttempts"/> times in a row; the next stop gives up (state Idle and the connection-error popup).
/// A started connection resets the count. After a maintenance notice a stop is a plain end: nothing is retried. On
/// other roads it stands aside, as their own reconnection acts.
/// </summary>
public sealed class GameClientReconnect : Component
{
    public const int MaxAttempts = 3;

    public int AttemptCount;

    private NetworkManager? manager;

    /// <summary>An online game was running when the connection began to stop (its player objects stop the gameplay before the stop completes).</summary>
    private bool onlineWhenStopping;

    protected override void Awake()
    {
        manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();
        if (manager is not null) manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.ClientManager.OnClientConnectionState -= OnClientConnectionState;
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        if (state == LocalConnectionState.Started)
        {
            AttemptCount = 0;
            SetScreen(false);
            return;
        }
        if (state == LocalConnectionState.Stopping)
        {
            onlineWhenStopping = InOnlineGame();
            return;
        }
        if (state != LocalConnectionState.Stopped) return;
        // A failed attempt never had a game running: once attempts run, every stop counts.
        bool online = onlineWhenStopping || InOnlineGame() || AttemptCount > 0;
        onlineWhenStopping = false;
        if (!online || !RoomServiceRoad.IsCurrent(manager)) return;
        if (GameClientVPS.IsMaintence)
        {
            AttemptCount = 0;
            SetScreen(false);
            return;
        }
        if (AttemptCount < MaxAttempts)
        {
            AttemptCount++;
            Engine.Logging.Debug.Log($"[GameClientReconnect] Reconnecting to the room, attempt {AttemptCount} of {MaxAttempts}");
            manager!.ClientManager.StartConnection();
            SetScreen(true);
            GameStateManager.Instance.SetState(GameState.Reconnecting);
            return;
        }
        SetScreen(false);
        GameStateManager.Instance.SetState(GameState.Idle);
        PopupUI.RequestPopup(Localization.GetText("Vps.ErroConexaoTitulo"), Localization.GetText("Vps.FalhaReconectar"), PopupUI.PopupStyle.Confirm);
        AttemptCount = 0;
    }

    private static bool InOnlineGame() => GameplayManager.IsOnlineGameplay && GameplayManager.IsStartedGameplay;

    private static void SetScreen(bool shown)
    {
        if (GameClientReconnectScreen.Instance is not { } screen || !screen.IsAlive()) return;
        if (shown && !screen.IsVisible) screen.Show();
        else if (!shown && screen.IsVisible) screen.Hide();
    }
}
