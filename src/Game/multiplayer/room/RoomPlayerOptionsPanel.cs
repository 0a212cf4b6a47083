using Engine.Objects;
using Engine.UI;
using Game.Core;
using Net.Connections;

namespace Game.Multiplayer;

/// <summary>
/// This viewer's choices about one player (mute the chat, no collisions, hide the skins), applied to the content
/// filter when the panel closes with saving. On a host the kick, ban and room-mute buttons act on the player
/// through the server in this process; elsewhere they stay hidden, and nothing a remote player sends moderates.
/// </summary>
public sealed class RoomPlayerOptionsPanel : ScreenView
{
    public Text? titleText;
    public Toggle? disableSkins;
    public Toggle? blockMessages;
    public Toggle? disableCollisions;
    public Button? kickButton;
    public Button? banButton;
    public Button? muteButton;
    public Button? closeButton;

    /// <summary>The player being edited, or none.</summary>
    public NetworkConnection? targetConnection;

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Hide);
        kickButton?.OnClick.AddListener(() => Moderate(m => m.KickPlayer(ServerSideTarget(m), ModerationManager.KickReason)));
        banButton?.OnClick.AddListener(() => Moderate(m => m.BanPlayer(ServerSideTarget(m), ModerationManager.BanReason)));
        muteButton?.OnClick.AddListener(() => Moderate(m =>
        {
            if (RoomRecords.TryGet(targetConnection, out var record) && record.PlayerUID is { } uid) m.MutePlayer(uid);
        }));
    }

    /// <summary>The moderation this process may use: the host's own server's, none on a plain client.</summary>
    public static ModerationManager? HostModeration => ModerationManager.ServerOf(GameNetwork.Manager) is { IsClientInitialized: true } m ? m : null;

    public override void Show(object? data = null)
    {
        base.Show(data);
        if (data is NetworkConnection connection && RoomRecords.TryGet(connection, out _))
        {
            targetConnection = connection;
            var playerName = connection.FirstObject?.GetComponent<PlayerClient>()?.SyncUserName.Value;
            if (titleText is not null) titleText.Content = Localization.GetText("Sala.OpcoesDoJogador", playerName ?? "");
        }
        LoadToggles();
        bool host = HostModeration is not null && targetConnection is { FirstObject: not null };
        kickButton?.GameObject.SetActive(host);
        banButton?.GameObject.SetActive(host);
        muteButton?.GameObject.SetActive(host);
    }

    /// <summary>Closes and applies the toggles.</summary>
    public override void Hide()
    {
        base.Hide();
        ApplyOptions();
        targetConnection = null;
    }

    /// <summary>Closes and forgets the toggles (gameplay stopped, connection lost).</summary>
    public void HideWithoutSave()
    {
        base.Hide();
        targetConnection = null;
    }

    public void ApplyOptions()
    {
        if (targetConnection?.FirstObject is null || !RoomRecords.TryGet(targetConnection, out var record) || record.PlayerUID is null) return;
        if (MultiplayerManager.contentFilter is not { } filter || !filter.IsAlive()) return;
        filter.ApplyFilters(targetConnection, new ContentFilter.ContentPlayer
        {
            playerUID = record.PlayerUID,
            disableCollisions = disableCollisions?.IsOn ?? false,
            blockChatMessages = blockMessages?.IsOn ?? false,
            disableSkins = disableSkins?.IsOn ?? false,
        });
    }

    private void LoadToggles()
    {
        ContentFilter.ContentPlayer? entry = null;
        if (targetConnection?.FirstObject is not null && RoomRecords.TryGet(targetConnection, out var record)
            && MultiplayerManager.contentFilter is { } filter && filter.IsAlive() && filter.ContainsPlayer(record.PlayerUID))
            entry = filter.playersContent[record.PlayerUID!];
        disableCollisions?.SetIsOnWithoutNotify(entry?.disableCollisions ?? false);
        blockMessages?.SetIsOnWithoutNotify(entry?.blockChatMessages ?? false);
        disableSkins?.SetIsOnWithoutNotify(entry?.disableSkins ?? false);
    }

    private NetworkConnection? ServerSideTarget(ModerationManager moderation) =>
        targetConnection is null ? null : moderation.ServerManager?.Clients.GetValueOrDefault(targetConnection.ClientId);

    private void Moderate(Action<ModerationManager> action)
    {
        if (HostModeration is { } moderation && targetConnection?.FirstObject is not null) action(moderation);
        Hide();
    }
}
