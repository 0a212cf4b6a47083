using Engine.Objects;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>
/// Tells the player why the room's server sent it away: a kick, a ban, or another reason the server gave, in a
/// popup. The leave counts as chosen from then on: the game goes back to the main menu when the connection ends,
/// and the automatic reconnection does not take the player back into the room it was sent from.
/// </summary>
public sealed class RoomDisconnectHandler : Component
{
    protected override void Awake() => MultiplayerManager.Offer(this);

    protected override void OnEnable() => ModerationManager.OnDisconnectReason += OnDisconnectReason;

    protected override void OnDisable() => ModerationManager.OnDisconnectReason -= OnDisconnectReason;

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    /// <summary>The popup's text for the reason the server gave.</summary>
    public static string ReasonText(string? reason) => reason switch
    {
        ModerationManager.KickReason => Localization.GetText("Sala.VoceFoiExpulso"),
        ModerationManager.BanReason => Localization.GetText("Sala.VoceFoiBanido"),
        null or "" => Localization.GetText("Sala.DesconectadoPeloServidor"),
        _ => reason,
    };

    private void OnDisconnectReason(string reason)
    {
        // As a chosen leave does: the drive so far is saved before the game leaves for the menu.
        if (GameplayManager.IsStartedGameplay) GameDataManager.SaveGame(true);
        GameplayManager.BeginLeavingRoom();
        PopupUI.RequestPopup(Localization.GetText("Sala.DesconectadoTitulo"), ReasonText(reason), PopupUI.PopupStyle.Confirm);
    }
}
