/*
 * Drives the delivery result screen through a real interface and checks the figures it prints
 * against the money, points and coins it credits. Showing a job credits it at once; a later
 * doubling, by coins or by a rewarded advert, adds the same pay once more. Closing hands the job
 * to the static close event, which the fixture records in a list. The tests share a fixed starting
 * balance and a small route catalogue, so expected values are written as sums from that start.
 */
using Engine.App;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Tests.Interface;
using Kits.Ads;

namespace Game.Tests.Freight;

public sealed class CompletedFreteScreenTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;
    /// <summary>
    /// Jobs received from the close event, in order; its length shows how often the screen handed a
    /// job on.
    /// </summary>
    private readonly List<FreteJobData> closes = new();

    public CompletedFreteScreenTests()
    {
        ui = new GameUi(dataPath: folder.Path);
        ui.Wait(0.5f);
        // Jobs find their route by key. F350 gives round figures, F0 has no length to divide by,
        // and Old serves jobs that carry no stored pay.
        FreightFixtures.UseCatalogue(
            FreightFixtures.Frete("F350", km: 350f, carretas: ["CarretaBau"]),
            FreightFixtures.Frete("F0", km: 0f, carretas: ["CarretaBau"]),
            FreightFixtures.Frete("Old", km: 100f, carretas: ["CarretaBau"]));
        CompletedFreteScreen.OnCloseCompletedFreteScreen += closes.Add;
        // The screen pauses the game while shown, and closing it is expected to lead back to this
        // state.
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // Non-zero balances make an overwrite distinguishable from an addition: crediting 64400
        // must give 65400.
        User.pMoney = 1000;
        User.pKmPoints = 10;
        User.pMarvaxs = 5;
    }

    /// <summary>
    /// The interface goes first because the folder is its data path.
    /// </summary>
    public void Dispose()
    {
        ui.Dispose();
        folder.Dispose();
    }

    private static UserData User => GameDataContent.gameData.user;

    private static CompletedFreteScreen Screen => UIManager.GetScreen<CompletedFreteScreen>()!;

    private string SavePath => Path.Combine(folder.Path, GameDataManager.SaveFileName);

    /// <summary>
    /// The nested initializer for gameplayData fills the object that FreteJobData already holds and
    /// does not create one, so that member must not be null after construction.
    /// </summary>
    private static FreteJobData Job(string key = "F350", int gains = 70000, int mass = 20000, float damage = 0.1f) => new()
    {
        freteScriptableId = key,
        mass = mass,
        gains = gains,
        jobState = FreteJobState.Completado,
        gameplayData = { cargoDamage = damage, distanceTraveled = 12345f, elapsedTime = 3725f },
    };

    private void Show(FreteJobData job)
    {
        Screen.ShowCompletedFrete(job);
        ui.Wait(0.3f);
    }

    [Fact]
    public void TheResultShowsTheFiguresAndCreditsThemAtOnce()
    {
        var job = Job();
        Show(job);

        var s = Screen;
        Assert.True(s.IsVisible);
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        Assert.Equal("20.00 t", s.mass!.Content);
        Assert.Equal("Contêiner 40 pés", s.cargoName!.Content);
        Assert.Equal("Santos - SP | Terminal Portuário Valongo", s.cityInitialName!.Content);
        Assert.Equal("São Paulo - SP | Transpaulista Logística", s.cityDestinyName!.Content);
        // The route's length comes from the catalogue, while the next figure is the job's own
        // 12345 m, shown in kilometres and rounded to two decimals.
        Assert.Equal("350.00 Km", s.distance!.Content);
        Assert.Equal("12.35 Km", s.distanceTraveled!.Content);
        Assert.Equal("01:02:05", s.timeLapsed!.Content);
        Assert.Equal("10.00 %", s.cargoDamagePercent!.Content);
        // The loss is taken from the base pay: 70000 - 5600 = 64400, the total below. The pay per
        // kilometre uses the base pay before the loss, 70000 / 350 = 200.
        Assert.Equal("-$ 5600", s.cargoDamageMoneyLess!.Content);
        Assert.Equal("$ 70000", s.baseMoney!.Content);
        Assert.Equal("$ 200 /Km", s.moneyPerKm!.Content);
        Assert.Equal("+ 9660", s.kmEarnings!.Content);
        Assert.Equal("$ 0", s.adBonusMoney!.Content);
        Assert.Equal("$ 64400", s.totalEarnings!.Content);
        Assert.True(s.X2MarvaxButton!.GameObject.ActiveSelf);
        Assert.False(s.watchAdButton!.GameObject.ActiveSelf);

        // No button has been pressed yet, so money and points are credited, and the save written,
        // by showing the screen alone.
        Assert.Equal((1000 + 64400, 10 + 9660), (User.pMoney, User.pKmPoints));
        Assert.True(File.Exists(SavePath));
        // The job service's record is not the screen's.
        Assert.NotSame(job, s.currentFrete);
        Assert.False(job.gameplayData.isAdBonusUsed);
    }

    /// <summary>
    /// The switch to tonnes comes just above 10000 kg: that mass still prints in kilograms, while
    /// 10001 kg already rounds to 10.00 t.
    /// </summary>
    [Theory]
    [InlineData(10000, "10000 Kg")]
    [InlineData(10001, "10.00 t")]
    [InlineData(0, "0 Kg")]
    [InlineData(27500, "27.50 t")]
    public void TheMassIsShownInKgUpToTenTonnes(int kg, string expected)
    {
        Show(Job(mass: kg));

        Assert.Equal(expected, Screen.mass!.Content);
    }

    /// <summary>
    /// Hours wrap at a full day: 90061 s is 25 h 1 min 1 s and prints as 01:01:01. Negative and
    /// non-finite times print as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(90061f, "01:01:01")]
    [InlineData(-5f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    [InlineData(float.PositiveInfinity, "00:00:00")]
    public void TheDrivingTimeShowsHoursMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, CompletedFreteScreen.TimeText(seconds));

    [Fact]
    public void ThreeCoinsDoubleThePayOnce()
    {
        // Exactly the price of a doubling, so the balance must end at zero.
        User.pMarvaxs = 3;
        Show(Job());

        ui.Click(Screen.X2MarvaxButton!);

        Assert.Equal(0, User.pMarvaxs);
        Assert.Equal(1000 + 64400 * 2, User.pMoney);
        Assert.Equal("$ 64400", Screen.adBonusMoney!.Content);
        Assert.Equal("$ 128800", Screen.totalEarnings!.Content);
        Assert.False(Screen.X2MarvaxButton!.GameObject.ActiveSelf);
        Assert.False(Screen.watchAdButton!.GameObject.ActiveSelf);

        // With the buttons hidden, the handlers are called directly and the coins refilled, so
        // that only the screen's own record of the used bonus can stop a second doubling. Road
        // points stay at their single credit throughout.
        User.pMarvaxs = 3;
        Screen.RequestX2WithMarvaxs();
        Screen.OnWatchAd_DoubleGain();
        ui.Click(Screen.continueButton!);

        Assert.Equal(3, User.pMarvaxs);
        Assert.Equal(1000 + 64400 * 2, User.pMoney);
        Assert.Equal(10 + 9660, User.pKmPoints);
    }

    [Fact]
    public void TwoCoinsWarnAndChangeNothing()
    {
        User.pMarvaxs = 2;
        Show(Job());

        ui.Click(Screen.X2MarvaxButton!);
        ui.Wait(0.3f);

        Assert.Equal(2, User.pMarvaxs);
        Assert.Equal(1000 + 64400, User.pMoney);
        Assert.Equal(Localization.GetText("Frases.Aviso.SemMarvaxsComDica"), ui.Popup.messageText!.Content);
        // The lookup above would match whatever text the key holds; the literal pins the wording
        // the player reads.
        Assert.Equal("Você não tem Marvaxs suficientes. Dica: ganhe Marvaxs assistindo anúncios na loja.", ui.Popup.messageText.Content);
        Assert.True(Screen.X2MarvaxButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RuntimePlatform.MobileClient)]
    [InlineData(RuntimePlatform.DesktopClient)]
    public void AnAdvertClosedEarlyGrantsNothingAndOneWatchedToTheEndDoubles(RuntimePlatform platform)
    {
        ui.World.App.Platform = platform;
        AdService.Settings = new AdSettings { rewardedSeconds = 2f };
        // This switch decides which doubling button is offered, so it has to be set before the job
        // is shown.
        Screen.useMarvaxsForX2 = false;
        Show(Job());
        Assert.True(Screen.watchAdButton!.GameObject.ActiveSelf);
        Assert.False(Screen.X2MarvaxButton!.GameObject.ActiveSelf);

        ui.Click(Screen.watchAdButton!);
        var card = EngineObject.FindObjectOfType<AdCard>()!;
        // Closing at once is well short of the 2 s set above, so no reward is due; the later wait
        // of 2.5 s lets the second advert run out.
        ui.Click(card.CloseButton!);
        ui.Wait(0.3f);

        Assert.Equal(1000 + 64400, User.pMoney);
        Assert.Equal(Localization.GetText("Texto.ErroResgatarRecompensa"), ui.Popup.messageText!.Content);
        Assert.False(Screen.currentFrete!.gameplayData.isAdBonusUsed);

        // The error popup is dismissed before the retry, which also shows that a failed attempt
        // leaves the bonus available.
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);
        ui.Click(Screen.watchAdButton!);
        ui.Wait(2.5f);

        Assert.Equal(1000 + 64400 * 2, User.pMoney);
        Assert.False(Screen.watchAdButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// When adverts are off altogether the button is hidden and the message says none is loaded;
    /// when only the rewarded kind is missing the button stays and the message speaks of showing
    /// it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.MobileClient, false, true, "Texto.ErroAnuncioNaoCarregado")]
    [InlineData(RuntimePlatform.MobileClient, true, false, "Texto.ErroExibirAnuncio")]
    [InlineData(RuntimePlatform.DesktopClient, false, true, "Texto.ErroAnuncioNaoCarregado")]
    [InlineData(RuntimePlatform.DesktopClient, true, false, "Texto.ErroExibirAnuncio")]
    public void WithoutAnAdvertTheDoublingReportsWhy(RuntimePlatform platform, bool canShowAds, bool rewarded, string error)
    {
        ui.World.App.Platform = platform;
        AdService.Settings = new AdSettings { canShowAds = canShowAds, rewardedAvailable = rewarded };
        Screen.useMarvaxsForX2 = false;
        Show(Job());
        Assert.Equal(canShowAds, Screen.watchAdButton!.GameObject.ActiveSelf);

        // Called directly because the button is not active in the rows where adverts are off.
        Screen.RequestWatchAd_DoubleGain();
        ui.Wait(0.3f);

        Assert.Equal(Localization.GetText(error), ui.Popup.messageText!.Content);
        Assert.Null(EngineObject.FindObjectOfType<AdCard>());
        Assert.Equal(1000 + 64400, User.pMoney);
    }

    [Fact]
    public void AnOldJobDoubledAfterItsFirstCreditGetsWhatTheScreenShows()
    {
        // With stored gains of 0 the pay is worked out afresh: 2200 for the 100 km route, or 22
        // per km. A quarter is lost to damage, 550, which leaves 1650.
        Show(Job(key: "Old", gains: 0, damage: 0.25f));
        Assert.Equal("$ 2200", Screen.baseMoney!.Content);
        Assert.Equal("$ 22 /Km", Screen.moneyPerKm!.Content);
        Assert.Equal("-$ 550", Screen.cargoDamageMoneyLess!.Content);
        Assert.Equal("$ 1650", Screen.totalEarnings!.Content);
        Assert.Equal(1000 + 1650, User.pMoney);

        ui.Click(Screen.X2MarvaxButton!);

        Assert.Equal("$ 1650", Screen.adBonusMoney!.Content);
        Assert.Equal("$ 3300", Screen.totalEarnings!.Content);
        // The doubling must add the recomputed 1650 again; doubling the stored gains would add
        // nothing.
        Assert.Equal(1000 + 3300, User.pMoney);
    }

    [Fact]
    public void AJobDoubledBeforeTheResultIsCreditedTwiceOnly()
    {
        var job = Job(key: "Old", gains: 0, damage: 0f);
        // Set before the screen sees the job, so the first credit already includes the bonus: 2 x
        // 2200 = 4400, with no further doubling offered.
        job.gameplayData.isAdBonusUsed = true;

        Show(job);

        Assert.Equal(1000 + 4400, User.pMoney);
        Assert.Equal("$ 4400", Screen.totalEarnings!.Content);
        Assert.False(Screen.X2MarvaxButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARouteWithoutLengthShowsNoPayPerKm()
    {
        // The pay is not zero here, so the 0 per km comes from guarding the division by the
        // route's zero length.
        Show(Job(key: "F0", gains: 500));

        Assert.Equal("$ 0 /Km", Screen.moneyPerKm!.Content);
        Assert.Equal("0.00 Km", Screen.distance!.Content);
    }

    [Fact]
    public void ContinueInOnlinePlayClosesWithoutAnAdvertAndHandsTheJobOnOnce()
    {
        ui.World.App.Platform = RuntimePlatform.MobileClient;
        Show(Job());

        ui.Click(Screen.continueButton!);
        // A second close right after the click must be ignored, or the job would reach the event
        // twice.
        Screen.CloseCompletedFreteScreen();
        ui.Wait(0.3f);

        Assert.Null(EngineObject.FindObjectOfType<AdCard>());
        Assert.False(Screen.IsVisible);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        var closed = Assert.Single(closes);
        Assert.Same(Screen.currentFrete, closed);
        Assert.Equal(1000 + 64400, User.pMoney);
    }

    [Fact]
    public void ContinueInOfflinePlayOnAPhoneClosesAfterAnInterstitial()
    {
        ui.World.App.Platform = RuntimePlatform.MobileClient;
        // Only the host flag and the advert length differ in setup from the online case, so the
        // flag is what brings the interstitial.
        GameplayManager.IsOfflineHostGameplay = true;
        AdService.Settings = new AdSettings { interstitialSeconds = 1f };
        Show(Job());

        ui.Click(Screen.continueButton!);

        Assert.NotNull(EngineObject.FindObjectOfType<AdCard>());
        // The job is handed on only after the advert ends; an empty list here shows that closing
        // waits for it.
        Assert.Empty(closes);
        ui.Wait(1.5f);
        Assert.Single(closes);
        Assert.False(Screen.IsVisible);
    }
}
