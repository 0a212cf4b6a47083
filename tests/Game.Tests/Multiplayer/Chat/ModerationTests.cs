/*
 * Checks kicks, bans and mutes from the server's ModerationManager through to what the players
 * see: chat notices, popup, connection state and the ban file on disk. The tests act on
 * room.Moderation, the server's side, then step the harness until the effect reaches the clients.
 * Where nothing should happen, they let time pass or send a later message as a marker before
 * asserting absence. Each test gets its own ChatRoom, which Dispose ends.
 */
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;
using Net.Transporting;

namespace Game.Tests.Multiplayer.Chat;

public sealed class ModerationTests : IDisposable
{
    private readonly ChatRoom room = new();

    public void Dispose() => room.Dispose();

    private static PopupUI Popup => ServiceLocator.Get<PopupUI>();

    [Fact]
    public void AKickIsAnnouncedToEveryClientAndEndsThePlayersConnectionHalfASecondLater()
    {
        room.Start("Ana", "Bruno", "Carla");
        var bruno = room.Clients["Bruno"];

        room.Moderation.KickPlayer(room.ServerSideOf("Bruno"), "kick");
        // Read straight after the kick, so that the difference below measures the delay before the
        // connection closes.
        float kickedAt = Engine.Timing.Time.TimeSinceStart;
        // Bruno is in the list too: the delayed disconnect has to leave the notice time to reach
        // the kicked player.
        room.UntilAllHave("Jogador Bruno foi expulso da sala", "Ana", "Bruno", "Carla");
        room.Harness.StepUntil(() => bruno.ClientManager.State == LocalConnectionState.Stopped, "Bruno disconnected");

        // The margins absorb the size of the harness's steps; with a delay of half a second, 0.45
        // to 0.8 s passes.
        Assert.InRange(Engine.Timing.Time.TimeSinceStart - kickedAt, ModerationManager.DisconnectDelay - 0.05f, ModerationManager.DisconnectDelay + 0.3f);
        Assert.Equal("kick", ModerationManager.lastDisconnectReason);
        // Single fails on a missing notice and also on one announced twice.
        var notice = room.ChatOf("Ana").chatMessages.Single(m => m.message!.Contains("expulso"));
        Assert.Equal(("[Server]", "Server"), (notice.userName, notice.userUID));
        Assert.Equal("Desconectado da sala", Popup.titleText!.Content);
        Assert.Equal("Você foi expulso da sala.", Popup.messageText!.Content);
        Assert.Equal(LocalConnectionState.Started, room.Clients["Carla"].ClientManager.State);
    }

    [Fact]
    public void AKickedGameGoesBackToTheMainMenuWithThePopupAndDoesNotReconnect()
    {
        room.Start("Bruno");
        // Ana connects as the game's own client here, so she is not in room.Clients and her chat
        // is looked up with MultiplayerChatManager.Of instead of ChatOf.
        room.Harness.ConnectGameClient("Ana", "uid-ana");
        var game = RoomHarness.GameClient;
        // Three stages are awaited, admission, the game and then the room's chat, so that the kick
        // hits a player who is fully in the room.
        room.Harness.StepUntil(() => game.ClientManager.Connection is { IsAuthenticated: true, FirstObject: not null }, "Ana admitted");
        room.Harness.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame, "Ana in the game");
        room.Harness.StepUntil(() => MultiplayerChatManager.Of(game) is { IsClientInitialized: true }, "Ana's room scene");

        // No reason is passed, and the popup is still expected to show the same text as for an
        // explicit "kick".
        room.Moderation.KickPlayer(room.Harness.ServerSideOf(game));
        room.Harness.StepUntil(() => game.ClientManager.State == LocalConnectionState.Stopped, "Ana sent away");
        // Long enough for a reconnect attempt to show itself before the checks that there was
        // none.
        room.Harness.StepSeconds(4f);

        Assert.Equal(LocalConnectionState.Stopped, game.ClientManager.State);
        // The one client left on the server is Bruno.
        Assert.Single(room.Harness.Server!.ServerManager.Clients);
        Assert.False(ClientConnectionManager.IsReconnecting);
        Assert.Equal("Você foi expulso da sala.", Popup.messageText!.Content);
        Assert.True(room.Harness.Log.Contains("Creating third party loading operation: " + GameplayManager.MenuSceneOperation));
    }

    [Fact]
    public void ABannedIdIsRefusedAtAdmissionAlsoByANewServerOnTheSameDataFolder()
    {
        room.Start("Ana", "Bruno");
        var bruno = room.Clients["Bruno"];

        room.Moderation.BanPlayer(room.ServerSideOf("Bruno"), "insultos");
        room.UntilAllHave("Jogador Bruno foi banido da sala", "Ana");
        room.Harness.StepUntil(() => bruno.ClientManager.State == LocalConnectionState.Stopped, "Bruno disconnected");
        Assert.Equal("ban", ModerationManager.lastDisconnectReason);
        // This file is what carries the ban over to the server started below.
        Assert.True(File.Exists(Path.Combine(Engine.App.Application.PersistentDataPath, BanList.FileName)));

        room.Harness.ConnectGameClient("Bruno", "uid-bruno");
        // The disconnect may already have put a text in the popup, so the wait is for a word of
        // the refusal rather than for just any text.
        room.Harness.StepUntil(() => Popup.messageText!.Content.Contains("Motivo"), "the refusal popup");
        Assert.Equal("Não foi possível conectar ao servidor.\nMotivo: Você foi banido desta sala", Popup.messageText!.Content);

        room.Harness.Server!.ServerManager.StopConnection(true);
        room.Harness.StepSeconds(0.5f);
        room.Harness.StartServer();
        // Scripted connections record the raw answers, so the refusal can be checked without the
        // popup. Dani is the control: the new server must still admit an id that is not banned.
        var (_, again) = room.Harness.ConnectScripted("Bruno", RoomHarness.Request("Bruno", "uid-bruno"));
        var (_, other) = room.Harness.ConnectScripted("Dani", RoomHarness.Request("Dani", "uid-dani"));
        room.Harness.StepUntil(() => again.Responses.Count == 1 && other.Responses.Count == 1, "the answers of the new server");

        Assert.Equal((false, GameAuthenticator.BannedMessage), (again.Responses[0].Success, again.Responses[0].Message));
        Assert.True(other.Responses[0].Success);
    }

    [Fact]
    public void ABanByIdDropsEveryConnectionOfThatIdAndAnUnbanLetsItBackIn()
    {
        room.Start("Ana", "Bruno");

        room.Moderation.BanPlayerById("uid-bruno", "operador");
        room.Harness.StepUntil(() => room.Clients["Bruno"].ClientManager.State == LocalConnectionState.Stopped, "Bruno disconnected");
        Assert.True(room.Moderation.IsPlayerBanned("uid-bruno"));

        Assert.True(room.Moderation.RemoveFromBanList("uid-bruno"));
        // Lets more than SeatKeptSeconds go by before the same id joins again, with 1.5 s to
        // spare.
        room.Harness.StepSeconds((float)RoomMultiplayerManager.SeatKeptSeconds + 1.5f);
        // Join waits until the client's chat is initialized, so getting past it shows that Bruno
        // was admitted.
        room.Join("Bruno");
        Assert.False(room.Moderation.IsPlayerBanned("uid-bruno"));
    }

    [Fact]
    public void ARoomMutedPlayersMessagesReachNobodyAndThePlayerIsTold()
    {
        room.Start("Ana", "Bruno");
        room.Moderation.MutePlayer("uid-bruno");
        // Bruno speaks only after the notice has reached him, which shows the mute is in force.
        room.UntilAllHave(Localization.GetText("Chat.VoceSilenciado"), "Bruno");

        room.Say("Bruno", "ninguém me ouve");
        // Ana's line is the marker: it is sent after Bruno's, so once it has arrived everywhere,
        // his would have arrived as well.
        room.Say("Ana", "depois");
        room.UntilAllHave("depois", "Ana", "Bruno");
        room.Harness.StepSeconds(0.3f);

        Assert.DoesNotContain("ninguém me ouve", room.TextsOf("Ana"));
        Assert.DoesNotContain("ninguém me ouve", room.TextsOf("Bruno"));
        Assert.DoesNotContain(room.ServerChat.serverMessageCache, m => m.message == "ninguém me ouve");
        // The notice about the mute goes to Bruno alone.
        Assert.DoesNotContain(room.ChatOf("Ana").chatMessages, m => m.userUID == "Server");

        room.Moderation.UnmutePlayer("uid-bruno");
        room.Say("Bruno", "voltei");
        room.UntilAllHave("voltei", "Ana");
    }

    [Fact]
    public void AClientCannotKickAnotherPlayer()
    {
        room.Start("Ana", "Bruno");
        // This is the moderation component on Ana's client, which sits on the same object as her
        // chat, not the server's.
        var anasModeration = room.ChatOf("Ana").GetComponent<ModerationManager>()!;
        // Ana's client has its own connection objects, so Bruno's is found by the ClientId that
        // both sides share.
        var brunoOnAnasSide = room.ChatOf("Ana").NetworkManager!.ClientManager.Clients.Values.First(c => c.ClientId == room.ServerSideOf("Bruno").ClientId);

        anasModeration.KickPlayer(brunoOnAnasSide, "kick");
        anasModeration.BanPlayer(brunoOnAnasSide, "ban");
        // Outlasts the disconnect delay, so a kick that had got through would have closed Bruno's
        // connection by now.
        room.Harness.StepSeconds(1.5f);

        Assert.True(room.Harness.Log.Contains(Net.NetworkWarnings.ServerNotActive));
        Assert.Equal(LocalConnectionState.Started, room.Clients["Bruno"].ClientManager.State);
        Assert.False(room.Moderation.IsPlayerBanned("uid-bruno"));
        Assert.DoesNotContain(room.ChatOf("Bruno").chatMessages, m => m.userUID == "Server");
    }

    [Fact]
    public void AnUnreadableBanFileIsKeptAsideAndTheListStartsEmpty()
    {
        // The broken file has to be in place before the room starts, so that the server's ban list
        // meets it when it loads.
        string path = Path.Combine(Engine.App.Application.PersistentDataPath, BanList.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ não é json");

        room.Start("Ana");

        Assert.Empty(room.Moderation.Bans.Entries);
        Assert.True(room.Harness.Log.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, BanList.FileName + ".corrupt-*"));
        // A new BanList on the same folder has only the disk to go by, so finding uid-x shows that
        // saving still works after the bad file was set aside.
        room.Moderation.BanPlayerById("uid-x", "teste");
        Assert.True(new BanList(Path.GetDirectoryName(path)).Contains("uid-x"));
    }
}
