/*
 * Drives the create-server screen through its own methods and buttons while a scripted host client
 * stands in for the network. A test sets the static price type and price, shows the screen, fills
 * the fields and presses create; the version check, the payment and the start of the creation
 * follow from that press. SetState then plays the host's progress to the screen, which answers
 * with its loading panel, popups and refunds. Price and balance are static state, so a test sets
 * the ones it depends on before the press.
 */
using Engine.App;
using Engine.Objects;
using Kits.Ads;
using Game.Content;
using Game.Core;
using Game.Hosting;
using Game.Menus;
using Game.Tests.Interface;
using static Game.Hosting.HostClient;

namespace Game.Tests.Hosting;

/// <summary>The create-server screen over a scripted host client: its rules, prices, states and refunds.</summary>
public sealed class GameServerCreatorTests : IDisposable
{
    private readonly GameUi ui = new();
    private readonly ScriptedHostClient host;
    private GameServerCreatorUI screen = null!;

    public GameServerCreatorTests()
    {
        host = new GameObject("ScriptedHost").AddComponent<ScriptedHostClient>();
        GameUi.Tree("Screens", root => screen = HostingMenuInterface.BuildCreator(UiFactory.Canvas("Canvas", root.Transform, 50).Transform));
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    private string PopupText => ui.Popup.messageText!.Content;

    private bool PopupOpen => ui.Popup.canvasGroup!.Alpha > 0f;

    private static string Text(string key, params object[] args) => Localization.GetText(key, args);

    private void Fill(string name, string password = "")
    {
        screen.serverNameInput!.SetTextWithoutNotify(name);
        screen.passwordInput!.SetTextWithoutNotify(password);
    }

    private void Press()
    {
        ui.Run(screen.CreateServer);
        // Gives popups and panels 0.3 s to settle before the checks; tests that must look at the
        // moment right after the press call ui.Run themselves.
        ui.Wait(0.3f);
    }

    // Columns: the price type of the game-version record, which of the free, soft-currency and advert buttons show.
    [Theory]
    [InlineData("free", true, false, false)]
    [InlineData("", true, false, false)]
    [InlineData("marvax", false, true, false)]
    [InlineData("marvaxs", false, true, false)]
    [InlineData("watch_ad", false, false, true)]
    [InlineData("ad", false, false, true)]
    [InlineData("gift", false, false, false)]
    public void ShowingTheScreenShowsOnlyThePayButtonOfThePriceType(string type, bool free, bool marvaxs, bool advert)
    {
        // An empty type counts as free, marvax and marvaxs are the same price type, and so are
        // watch_ad and ad; gift matches none of them, so no pay button is shown.
        GameServerCreatorUI.priceTypeToCreateServer = type;
        GameServerCreatorUI.marvaxPriceToCreateServer = 12;

        screen.Show();

        Assert.True(screen.IsVisible);
        Assert.Equal(free, screen.createServerButton!.GameObject.ActiveSelf);
        Assert.Equal(marvaxs, screen.createServerButtonMarvaxs!.GameObject.ActiveSelf);
        Assert.Equal(advert, screen.createServerButtonWatchAd!.GameObject.ActiveSelf);
        Assert.Equal("12", screen.createServerMarvaxsPriceText!.Content);
        Assert.Equal(1, host.TickCount);
    }

    // Columns: room name, password, the error it gets (empty: the room is created).
    [Theory]
    [InlineData("ab", "", GameServerCreatorUI.NameTooShortKey)]
    [InlineData("  ab  ", "senha", GameServerCreatorUI.NameTooShortKey)]
    [InlineData("abc", "1", GameServerCreatorUI.PasswordTooShortKey)]
    [InlineData("abc", "12", GameServerCreatorUI.PasswordTooShortKey)]
    [InlineData("abc", "", "")]
    [InlineData("abc", "123", "")]
    public void ShortNamesAndPasswordsOfOneOrTwoCharactersAreRefusedAndAnEmptyPasswordIsNone(string name, string password, string errorKey)
    {
        GameServerCreatorUI.priceTypeToCreateServer = "free";
        screen.Show();
        Fill(name, password);

        Press();

        // The name is trimmed before it is measured, so two letters with spaces around them count
        // as 2, below the minimum of 3. A password is refused at 1 or 2 characters, while an empty
        // one means a room without a password.
        if (errorKey.Length > 0)
        {
            Assert.Equal(Text(errorKey), PopupText);
            // Refused input is caught before the version check, so the host is asked for neither a
            // check nor a room.
            Assert.Empty(host.VersionTargets);
            Assert.Empty(host.Started);
            return;
        }
        Assert.Equal([""], host.VersionTargets);
        // The 4 is the player limit the screen starts with.
        Assert.Equal([("abc", 4, password)], host.Started);
        Assert.True(screen.IsCreatingServer);
        Assert.True(screen.IsLoadingShown);
        Assert.StartsWith(Text(GameServerCreatorUI.CreatingKey), screen.loadingText!.Content);
        // Besides going to the host, the password is put into the network manager's authenticator,
        // so the creator can enter the room it guards.
        Assert.Equal(password, Game.Multiplayer.GameNetwork.Manager!.GetComponent<Game.Multiplayer.GameAuthenticator>()!._serverPassword);
    }

    /// <summary>
    /// The popup shows the answer's own message, not a translated key, and the screen is free again
    /// for another try.
    /// </summary>
    [Fact]
    public void ARefusedVersionShowsTheAnswersMessageAndCreatesNothing()
    {
        GameServerCreatorUI.priceTypeToCreateServer = "free";
        host.VersionAccepted = false;
        host.VersionMessage = "O Servidor está em manutenção.";
        screen.Show();
        Fill("Comboio");

        Press();

        Assert.Equal("O Servidor está em manutenção.", PopupText);
        Assert.Empty(host.Started);
        Assert.False(screen.IsLoadingShown);
        Assert.False(screen.IsCreatingServer);
    }

    [Fact]
    public void WhileTheVersionIsCheckedTheLoadingPanelSaysSoAndTakesTheInput()
    {
        GameServerCreatorUI.priceTypeToCreateServer = "free";
        // The scripted host keeps the version callback instead of answering, which holds the
        // screen in the checking stage until HeldVersionCheck is called.
        host.AnswerVersionAtOnce = false;
        screen.Show();
        Fill("Comboio");

        Press();

        Assert.True(screen.IsLoadingShown);
        Assert.Equal("Checking Versions...\n" + Text(GameServerCreatorUI.MayTakeAWhileKey), screen.loadingText!.Content);
        Assert.True(screen.loadingIndicator!.BlocksRaycasts);
        host.HeldVersionCheck!(true, "");
        Assert.Single(host.Started);
    }

    // Columns: balance, price, whether the room is created, the balance afterwards.
    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(9, 5, true, 4)]
    [InlineData(4, 5, false, 4)]
    [InlineData(0, 0, true, 0)]
    public void ASoftCurrencyRoomIsPaidOnlyWhenTheBalanceSuffices(int balance, int price, bool created, int after)
    {
        GameServerCreatorUI.priceTypeToCreateServer = "marvaxs";
        GameServerCreatorUI.marvaxPriceToCreateServer = price;
        GameDataContent.gameData.user.pMarvaxs = balance;
        screen.Show();
        Fill("Comboio");

        Press();

        // The price is taken when the balance is at least as large: 9 - 5 leaves 4 and 5 - 5
        // leaves 0, while 4 against 5 is refused and nothing is taken. A price of 0 goes through
        // on an empty balance.
        Assert.Equal(after, GameDataContent.gameData.user.pMarvaxs);
        Assert.Equal(created ? 1 : 0, host.Started.Count);
        if (!created)
        {
            Assert.Equal(Text(GameServerCreatorUI.NotEnoughMarvaxsKey), PopupText);
            Assert.False(screen.IsLoadingShown);
        }
    }

    /// <summary>
    /// CreateServer is called directly, so gift creates a room even though no pay button is shown
    /// for it; off the phone an advert price does not hold the creation back.
    /// </summary>
    [Theory]
    [InlineData("watch_ad")]
    [InlineData("gift")]
    public void OnADesktopAnAdvertRoomAndAnyOtherPriceTypeAreCreatedAtOnce(string type)
    {
        GameServerCreatorUI.priceTypeToCreateServer = type;
        screen.Show();
        Fill("Comboio");

        Press();

        Assert.Single(host.Started);
        Assert.False(PopupOpen);
    }

    public static TheoryData<AdSettings, bool, string?> PhoneAdverts => new()
    {
        // Columns: the advert service, whether the advert runs to its end, the warning key (none: the room is created).
        { new AdSettings { canShowAds = false }, false, GameServerCreatorUI.AdMissingKey },
        { new AdSettings { rewardedAvailable = false }, false, GameServerCreatorUI.AdMissingKey },
        { new AdSettings { rewardedSeconds = 5f }, false, GameServerCreatorUI.AdClosedEarlyKey },
        { new AdSettings { rewardedSeconds = 0.2f }, true, null },
    };

    [Theory]
    [MemberData(nameof(PhoneAdverts))]
    public void OnAPhoneAnAdvertRoomNeedsARewardedAdvertWatchedToItsEnd(AdSettings settings, bool watched, string? warningKey)
    {
        ui.World.App.Platform = RuntimePlatform.MobileClient;
        AdService.Settings = settings;
        AdService.Initialize(null);
        GameServerCreatorUI.priceTypeToCreateServer = "watch_ad";
        screen.Show();
        Fill("Comboio");

        // Press is not used here, because its wait would let an advert run on before the test can
        // look at it.
        ui.Run(screen.CreateServer);
        // Only the 5 s advert is cut short, after 0.5 s. In the first two rows no advert is up, so
        // the branch is skipped; the 0.2 s one is left to finish within the 0.6 s wait below.
        if (AdService.IsShowing && !watched)
        {
            ui.Wait(0.5f);
            EngineObject.FindObjectOfType<AdCard>()!.Close();
        }
        ui.Wait(0.6f);

        if (warningKey is not null)
        {
            Assert.Equal(Text(warningKey), PopupText);
            Assert.Empty(host.Started);
            Assert.False(screen.IsLoadingShown);
            return;
        }
        Assert.Single(host.Started);
        Assert.True(screen.IsCreatingServer);
    }

    /// <summary>
    /// The interstitial only delays the room: without one the creation starts in the press, with
    /// one it starts after the card has gone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAPhoneAFreeRoomComesAfterAnInterstitialWhenOneIsReady(bool interstitial)
    {
        ui.World.App.Platform = RuntimePlatform.MobileClient;
        AdService.Settings = new AdSettings { interstitialAvailable = interstitial, interstitialSeconds = 0.3f };
        AdService.Initialize(null);
        GameServerCreatorUI.priceTypeToCreateServer = "free";
        screen.Show();
        Fill("Comboio");

        ui.Run(screen.CreateServer);

        Assert.Equal(interstitial, AdService.IsShowing);
        Assert.Equal(interstitial ? 0 : 1, host.Started.Count);
        ui.Wait(0.5f);
        // After 0.5 s the 0.3 s advert has run, but its card may still wait to be closed, so the
        // test closes it if need be.
        if (AdService.IsShowing) EngineObject.FindObjectOfType<AdCard>()!.Close();
        ui.Wait(0.2f);
        Assert.Single(host.Started);
    }

    // Columns: the state the creation ends in, the error it shows.
    [Theory]
    [InlineData(HostClientState.MatchCreationFailed, GameServerCreatorUI.CreateFailedKey)]
    [InlineData(HostClientState.MatchCheckFailed, GameServerCreatorUI.LostConnectionKey)]
    [InlineData(HostClientState.Idle, GameServerCreatorUI.LostConnectionKey)]
    [InlineData(HostClientState.MatchCheckTimeout, GameServerCreatorUI.TimeoutKey)]
    public void ACreationThatFailsShowsWhyFreesTheScreenAndGivesBackTheSoftCurrency(HostClientState end, string errorKey)
    {
        GameServerCreatorUI.priceTypeToCreateServer = "marvaxs";
        GameServerCreatorUI.marvaxPriceToCreateServer = 5;
        GameDataContent.gameData.user.pMarvaxs = 7;
        screen.Show();
        Fill("Comboio");
        Press();
        // The states are walked through in order so that the failure hits a creation in progress
        // that has already been paid for: 7 - 5 leaves 2.
        host.SetState(HostClientState.CreatingMatch);
        host.SetState(HostClientState.CheckingMatch);
        Assert.Equal(2, GameDataContent.gameData.user.pMarvaxs);

        host.SetState(end);
        ui.Wait(0.3f);

        Assert.Equal(Text(errorKey), PopupText);
        Assert.False(screen.IsCreatingServer);
        Assert.False(screen.IsLoadingShown);
        Assert.Equal(7, GameDataContent.gameData.user.pMarvaxs);
        // A second failure must not pay again: the refund has been given, so the balance stays at
        // 7 instead of rising to 12.
        host.SetState(HostClientState.MatchCreationFailed);
        Assert.Equal(7, GameDataContent.gameData.user.pMarvaxs);
    }

    [Fact]
    public void CancellingStopsTheHostClientGivesBackTheSoftCurrencyAndShowsNoLostConnection()
    {
        GameServerCreatorUI.priceTypeToCreateServer = "marvaxs";
        GameServerCreatorUI.marvaxPriceToCreateServer = 3;
        GameDataContent.gameData.user.pMarvaxs = 3;
        screen.Show();
        Fill("Comboio");
        Press();
        host.SetState(HostClientState.WaitingCreatingMatch);

        ui.Click(screen.cancelLoadingButton!);
        ui.Wait(0.3f);

        Assert.Equal(1, host.StopCount);
        Assert.Equal(HostClientState.Idle, host.CurrentState);
        // The stop brings the host to Idle, a state that shows the lost-connection error when it
        // comes unasked during a creation; after a cancel by the user it shows none.
        Assert.False(PopupOpen);
        Assert.False(screen.IsCreatingServer);
        Assert.False(screen.IsLoadingShown);
        Assert.Equal(3, GameDataContent.gameData.user.pMarvaxs);
    }

    [Fact]
    public void AConnectingCreationKeepsWhatWasPaidAndItsArrivalShowsNoPopup()
    {
        GameServerCreatorUI.priceTypeToCreateServer = "marvaxs";
        GameServerCreatorUI.marvaxPriceToCreateServer = 3;
        GameDataContent.gameData.user.pMarvaxs = 3;
        screen.Show();
        Fill("Comboio");
        Press();

        // The same Idle that means a lost connection during a creation is harmless after
        // Connecting: the creation has succeeded, so nothing is refunded and the 3 stay spent.
        foreach (var state in new[] { HostClientState.CreatingMatch, HostClientState.WaitingCreatingMatch, HostClientState.CheckingMatch,
                     HostClientState.MatchChecked, HostClientState.MatchCreated, HostClientState.Connecting, HostClientState.Idle })
            host.SetState(state);
        ui.Wait(0.3f);

        Assert.False(PopupOpen);
        Assert.False(screen.IsCreatingServer);
        Assert.Equal(0, GameDataContent.gameData.user.pMarvaxs);
    }

    // Columns: the host client's state, whether it marks a creation running, the text key of the loading panel.
    [Theory]
    [InlineData(HostClientState.CreatingMatch, true, "ClientState.CreatingMatch")]
    [InlineData(HostClientState.WaitingCreatingMatch, true, "ClientState.WaitingCreatingMatch")]
    [InlineData(HostClientState.CheckingMatch, true, "ClientState.CheckingMatch")]
    [InlineData(HostClientState.MatchCreated, false, "ClientState.MatchCreated")]
    public void TheLoadingPanelFollowsTheHostClientsState(HostClientState state, bool creating, string key)
    {
        screen.Show();

        // No press came before, so the creating flag follows from the host's state alone;
        // MatchCreated still shows the panel but no longer counts as creating.
        host.SetState(state);

        Assert.True(screen.IsLoadingShown);
        Assert.Equal(creating, screen.IsCreatingServer);
        Assert.Equal(Text(key) + "\n" + Text(GameServerCreatorUI.MayTakeAWhileKey), screen.loadingText!.Content);
    }

    [Fact]
    public void AHiddenScreenIgnoresTheStatesAndShowingItReplaysTheCurrentOne()
    {
        host.SetState(HostClientState.MatchCreationFailed);
        ui.Wait(0.3f);
        Assert.False(PopupOpen);

        // The failure happened while the screen was hidden; Show handles the host's present state
        // as if it had just arrived, so the error comes up now.
        screen.Show();
        ui.Wait(0.3f);

        Assert.Equal(Text(GameServerCreatorUI.CreateFailedKey), PopupText);
    }

    [Fact]
    public void WhileACreationRunsTheScreenCannotCloseAndPressesAreIgnored()
    {
        GameServerCreatorUI.priceTypeToCreateServer = "free";
        var back = GameUi.Tree("Back", root => UiFactory.ScreenBackground(UiFactory.Canvas("Canvas", root.Transform, 10).Transform, "Back", UiTheme.MenuShade)
            .GameObject.AddComponent<MultiplayerGameModePanel>());
        var backScreen = back.GetComponentInChildren<MultiplayerGameModePanel>()!;
        screen.Show();
        // Names the screen that takes over on closing; it is used once and then cleared, as the
        // last check shows.
        screen.onCloseOpenScreen = backScreen;
        Fill("Comboio");
        Press();
        host.SetState(HostClientState.CreatingMatch);

        // Neither call has an effect while the creation runs, so the screen stays and the host
        // keeps its single start.
        screen.Hide();
        Press();

        Assert.True(screen.IsVisible);
        Assert.Single(host.Started);
        // The failed state ends the creation, and only then does Hide close the screen and bring
        // up the one to return to.
        host.SetState(HostClientState.MatchCreationFailed);
        screen.Hide();
        ui.Wait(0.3f);
        Assert.False(screen.IsVisible);
        Assert.True(backScreen.IsVisible);
        Assert.Null(screen.onCloseOpenScreen);
    }

    [Fact]
    public void ThePlayerLimitStepsThroughTwoToTenAndStopsAtBothEnds()
    {
        screen.Show();
        ui.Wait(0.2f);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            ui.Click(screen.increaseMaxPlayersButton!);
            seen.Add(screen.maxPlayersText!.Content);
        }
        // The limit starts at 4 and moves by 2: three presses reach 10 and the last two change
        // nothing.
        Assert.Equal(["6", "8", "10", "10", "10"], seen);
        // From 10, five steps down give 8, 6, 4, 2 and 2. The button's event is raised directly,
        // so the handler has to stop at the lower end itself.
        for (int i = 0; i < 5; i++) screen.decreaseMaxPlayersButton!.OnClick.Invoke();
        Assert.Equal(2, screen.maxPlayers);
        Assert.Equal("2", screen.maxPlayersText!.Content);
    }
}
