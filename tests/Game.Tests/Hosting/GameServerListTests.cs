/*
 * Checks the screen that lists rooms and starts a join, with a scripted host answering in place of
 * a backend. The constructor adds the host component first, then builds the screen under a test
 * canvas and steps the interface once. A test fills the host's room list, calls Show, and reads
 * the rows, pages, popup and panels. Join tests click a row's connect button and then look at what
 * the host recorded: the version targets, the checked room ids and the pending check, which a test
 * answers by hand.
 */
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Hosting;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Interface;
using static Game.Hosting.HostClient;

namespace Game.Tests.Hosting;

/// <summary>The server browser over a scripted host client: pages, filter, rows, pings and the join.</summary>
public sealed class GameServerListTests : IDisposable
{
    private readonly GameUi ui = new();
    private readonly ScriptedHostClient host;
    /// <summary>
    /// Assigned inside the callback given to GameUi.Tree, so the constructor's Tree call has to
    /// come before anything that touches it.
    /// </summary>
    private GameServerListUI screen = null!;

    public GameServerListTests()
    {
        host = new GameObject("ScriptedHost").AddComponent<ScriptedHostClient>();
        GameUi.Tree("Screens", root => screen = HostingMenuInterface.BuildBrowser(UiFactory.Canvas("Canvas", root.Transform, 50).Transform));
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    private string PopupText => ui.Popup.messageText!.Content;

    /// <summary>
    /// Expected messages come from the same text keys the screen uses, so a reworded translation
    /// does not break a test.
    /// </summary>
    private static string Text(string key, params object[] args) => Localization.GetText(key, args);

    /// <summary>
    /// Reads the password held by the network manager's authenticator, which is where a join leaves
    /// it. It throws when there is no manager or no authenticator, so it also proves that both
    /// exist.
    /// </summary>
    private string? AuthenticatorPassword => GameNetwork.Manager!.GetComponent<GameAuthenticator>()!._serverPassword;

    /// <summary>
    /// Replaces the host's whole room list. Call it before Show, because the tests expect Show to
    /// bring these rooms in.
    /// </summary>
    private void List(params MatchInfo[] rooms) => host.Rooms = new ServerList { servers = rooms.ToList() };

    private List<string> RowNames() => screen.itemsSpawned.Select(row => row.serverName!.Content).ToList();

    [Fact]
    public void SixtyFiveRoomsMakeThreePagesOfThirtyTwoThirtyTwoAndOneAndAPageBeyondShowsTheLast()
    {
        // A page holds 32 rows, so 65 rooms give 32 + 32 + 1. The two-digit numbers make the first
        // row name of a page reveal where that page starts: 01, 33, 65.
        List(Enumerable.Range(1, 65).Select(i => ScriptedHostClient.Room($"Sala {i:00}", ScriptedHostClient.Metadata(1, 4, false))).ToArray());
        screen.Show();
        Assert.Equal(3, screen.totalPages);
        Assert.Equal(32, screen.itemsSpawned.Count);
        Assert.Equal("Sala 01", RowNames()[0]);

        screen.NextPage();
        Assert.Equal("Sala 33", RowNames()[0]);
        screen.NextPage();
        Assert.Equal(["Sala 65"], RowNames());
        // Already on the last page, so the page number has to stay at 3.
        screen.NextPage();
        Assert.Equal(3, screen.currentPage);

        // Writing the field skips the limit in NextPage, so this shows that rendering itself
        // brings 4 back to 3 and updates the page label to match.
        screen.currentPage = 4;
        screen.RenderCurrentPage();
        Assert.Equal(3, screen.currentPage);
        Assert.Equal("3", screen.currentPageText!.Content);
        // Three steps back from page 3 go 2, 1, 1: the last one must stop at the first page.
        screen.PrevPage();
        screen.PrevPage();
        screen.PrevPage();
        Assert.Equal(1, screen.currentPage);
        Assert.False(screen.IsLoadingShown);
        Assert.False(screen.emptyListMessage!.ActiveSelf);
    }

    // Columns: filter text, the rooms it keeps.
    [Theory]
    [InlineData("COMBOIO", "comboio do sul,Comboio Norte")]
    [InlineData("norte", "Comboio Norte")]
    [InlineData("   ", "comboio do sul,Comboio Norte,Frete Rápido")]
    [InlineData("", "comboio do sul,Comboio Norte,Frete Rápido")]
    [InlineData("xyz", "")]
    public void TheNameFilterIgnoresCaseAndABlankFilterKeepsEveryRoom(string filter, string kept)
    {
        // The metadata is an empty JSON object, which is enough for a room to be listed, so the
        // name filter alone decides which rows remain.
        List(ScriptedHostClient.Room("comboio do sul", "{}"), ScriptedHostClient.Room("Comboio Norte", "{}"), ScriptedHostClient.Room("Frete Rápido", "{}"));
        screen.Show();
        // Sets the text without raising the change event, which leaves the search button as the
        // trigger under test.
        screen.filterNameInput!.SetTextWithoutNotify(filter);

        screen.searchButton!.OnClick.Invoke();

        // The empty case is handled apart because splitting an empty string gives one empty name,
        // not an empty list.
        Assert.Equal(kept.Length == 0 ? [] : kept.Split(','), RowNames());
        Assert.Equal(kept.Length == 0, screen.emptyListMessage!.ActiveSelf);
        // No match means zero pages, not one blank page.
        Assert.Equal(kept.Length == 0 ? 0 : 1, screen.totalPages);
    }

    [Fact]
    public void RowsShowTheCountTheLockAndThePingAndRoomsWithoutMetadataAreLeftOut()
    {
        // Empty metadata drops a room, while text that is present but unreadable keeps it, with a
        // count of 0/0 and no lock. Pings are looked up by the room's fqdn: 40 is good, 150 is
        // fair and 260 is bad.
        List(ScriptedHostClient.Room("Trancada", ScriptedHostClient.Metadata(2, 8, true), fqdn: "sa-east"),
            ScriptedHostClient.Room("Aberta", ScriptedHostClient.Metadata(0, 4, false), fqdn: "us-east"),
            ScriptedHostClient.Room("Sem dados", ""),
            ScriptedHostClient.Room("Ilegível", "não é json", fqdn: "eu-west"));
        host.Pings["sa-east"] = 40;
        host.Pings["us-east"] = 150;
        host.Pings["eu-west"] = 260;

        screen.Show();

        Assert.Equal(["Trancada", "Aberta", "Ilegível"], RowNames());
        var rows = screen.itemsSpawned;
        Assert.Equal(["2/8", "0/4", "0/0"], rows.Select(row => row.playerCount!.Content));
        Assert.Equal([true, false, false], rows.Select(row => row.passwordIcon!.ActiveSelf));
        Assert.Equal([GameServerListItem.GoodPing, GameServerListItem.FairPing, GameServerListItem.BadPing], rows.Select(row => row.pingImage!.Color));
    }

    // Columns: ping in ms, its colour (0 green, 1 yellow, 2 red).
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(5000, 2)]
    public void PingsUpToNinetyNineAreGreenToOneNinetyNineYellowAndBeyondRed(int ping, int colour)
    {
        // The theory passes an index because colours cannot be attribute arguments. The limits sit
        // at 100 and 200: 99 is still good, 100 is fair, 199 is fair and 200 is bad. The value -1
        // falls in the lowest band.
        var expected = new[] { GameServerListItem.GoodPing, GameServerListItem.FairPing, GameServerListItem.BadPing }[colour];
        Assert.Equal(expected, GameServerListItem.PingColour(ping));
        Assert.Equal(1f, expected.A);
    }

    [Fact]
    public void ALockedRoomAsksItsPasswordRefusesAShortOneAndJoinsWithTheTypedOne()
    {
        // The id differs from the helper's usual "id-" plus name, so the later check proves that
        // the room's own id is sent.
        var room = ScriptedHostClient.Room("Trancada", ScriptedHostClient.Metadata(1, 4, true), id: "srv/1");
        List(room);
        screen.Show();

        // The click first checks the version against the room's own version. The password prompt
        // follows only after that check passes, and the room itself has not been asked about yet.
        ui.Run(() => screen.itemsSpawned[0].connectServer!.OnClick.Invoke());
        Assert.Equal([room.version], host.VersionTargets);
        Assert.True(screen.IsPasswordPopupShown);
        Assert.False(screen.IsLoadingShown);
        Assert.Empty(host.Checked);

        // Two characters are refused on the screen itself: the popup explains why and no room
        // check goes out.
        screen.passwordInput!.SetTextWithoutNotify("ab");
        screen.submitPasswordButton!.OnClick.Invoke();
        ui.Wait(0.3f);
        Assert.Equal(Text(GameServerListUI.PasswordTooShortKey), PopupText);
        Assert.Empty(host.Checked);

        // An accepted password reaches the authenticator and the room check starts. The scripted
        // check is left unanswered, so the loading panel must still be up with its connecting
        // text.
        screen.passwordInput!.SetTextWithoutNotify("segredo");
        screen.submitPasswordButton!.OnClick.Invoke();
        Assert.Equal(["srv/1"], host.Checked);
        Assert.Equal("segredo", AuthenticatorPassword);
        Assert.True(screen.IsLoadingShown);
        Assert.Equal(Text(GameServerListUI.ConnectingKey), screen.loadingText!.Content);
    }

    [Theory]
    [InlineData(ScriptedHostClient_OpenMetadata)]
    [InlineData("não é json")]
    public void AnOpenRoomOrOneWithUnreadableMetadataJoinsWithoutAPasswordPrompt(string metadata)
    {
        List(ScriptedHostClient.Room("Aberta", metadata));
        screen.Show();

        // Metadata that cannot be read counts as an unlocked room, so both cases go straight from
        // the version check to the room check.
        ui.Run(() => screen.itemsSpawned[0].connectServer!.OnClick.Invoke());

        Assert.False(screen.IsPasswordPopupShown);
        Assert.Equal(["id-Aberta"], host.Checked);
        Assert.Equal("", AuthenticatorPassword);
    }

    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    private const string ScriptedHostClient_OpenMetadata = """{"max_players":4,"current_players":1,"has_password":false}""";

    // Columns: whether the check brings a record back, the record's address.
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    public void ARoomThatIsGoneOrHasNoAddressIsReportedAndTheLoadingPanelCloses(bool found, string address)
    {
        var room = ScriptedHostClient.Room("Aberta", ScriptedHostClient_OpenMetadata);
        List(room);
        screen.Show();
        ui.Run(() => screen.itemsSpawned[0].connectServer!.OnClick.Invoke());

        // The join has left its callback in PendingCheck, and the test plays the backend's answer
        // through it: null for a room that is gone, or a record whose address is blank. Both must
        // end in the same message.
        var answer = found ? ScriptedHostClient.Room("Aberta", ScriptedHostClient_OpenMetadata) : null;
        if (answer is not null) answer.address = address;
        host.PendingCheck!(answer);
        ui.Wait(0.3f);

        Assert.Equal(Text(GameServerListUI.RoomGoneKey, "\n"), PopupText);
        Assert.False(screen.IsLoadingShown);
        // The host has to be back at idle, not left in a joining state after the failure.
        Assert.Equal(HostClientState.Idle, host.CurrentState);
    }

    [Fact]
    public void ARefusedVersionOnJoinShowsTheMessageAndChecksNoRoom()
    {
        List(ScriptedHostClient.Room("Aberta", ScriptedHostClient_OpenMetadata));
        // The refusal is set before the click, since the join runs the version check first and
        // must stop there, showing the host's message as it is.
        host.VersionAccepted = false;
        host.VersionMessage = "Versão diferente";
        screen.Show();

        ui.Run(() => screen.itemsSpawned[0].connectServer!.OnClick.Invoke());
        ui.Wait(0.3f);

        Assert.Equal("Versão diferente", PopupText);
        Assert.Empty(host.Checked);
        Assert.False(screen.IsLoadingShown);
    }

    [Fact]
    public void ClosingShowsTheScreenToReturnToOnce()
    {
        var back = GameUi.Tree("Back", root => UiFactory.ScreenBackground(UiFactory.Canvas("Canvas", root.Transform, 10).Transform, "Back", UiTheme.MenuShade)
            .GameObject.AddComponent<MultiplayerGameModePanel>()).GetComponentInChildren<MultiplayerGameModePanel>()!;
        screen.Show();
        // The screen to return to is set after Show and used up by Close, which clears it so that
        // a later close does not open it again.
        screen.onCloseOpenScreen = back;

        screen.Close();
        ui.Wait(0.3f);

        Assert.False(screen.IsVisible);
        Assert.True(back.IsVisible);
        Assert.Null(screen.onCloseOpenScreen);
        Assert.Equal(1, host.TickCount);
    }
}
