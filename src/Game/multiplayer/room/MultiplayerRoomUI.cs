using System.Collections;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Net.Client;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The room canvas over the drive, also shown while paused, only in an online game: the room panel, the player
/// options and the chat. On gameplay stop or when the connection stops, its panels close (the options without
/// applying).
/// </summary>
public sealed class MultiplayerRoomUI : GameplayCanvas
{
    /// <summary>How long a started gameplay waits for the game to count as online before the canvas updates anyway.</summary>
    public const float OnlineWait = 10f;

    public RoomPanel? roomPanel;
    public RoomPlayerOptionsPanel? playerOptions;
    public MultiplayerChatPanel? multiplayerChatPanel;

    private ClientManager? followedClient;

    protected override void Awake()
    {
        showOnStartGameplay = true;
        showWhilePaused = true;
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        followedClient = GameNetwork.Manager?.ClientManager;
        if (followedClient is not null) followedClient.OnClientConnectionState += OnClientConnectionState;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (followedClient is not null) followedClient.OnClientConnectionState -= OnClientConnectionState;
        followedClient = null;
    }

    public override bool CanShowCanvas() => base.CanShowCanvas() && GameplayManager.IsOnline;

    public override void OnStartGameplay()
    {
        UpdateState();
        if (!GameplayManager.IsOfflineHostGameplay && !GameplayManager.IsOnline) StartRoutine(UpdateOnceOnline());
    }

    public override void OnStopGameplay()
    {
        base.OnStopGameplay();
        ClosePanels();
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        if (state is not (LocalConnectionState.Stopped or LocalConnectionState.Stopping)) return;
        base.OnStopGameplay();
        ClosePanels();
        UpdateState();
    }

    private void ClosePanels()
    {
        roomPanel?.Hide();
        playerOptions?.HideWithoutSave();
        multiplayerChatPanel?.Hide();
    }

    private IEnumerator UpdateOnceOnline()
    {
        float waited = 0f;
        while (!GameplayManager.IsOnline && waited < OnlineWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        UpdateState();
    }
}
