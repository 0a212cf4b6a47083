/*
 * Exercises the soft-currency store: adverts that pay Marvaxs up to a limit per cooldown, and an
 * item that trades km points for them. Two clocks run side by side: the game's own time, moved by
 * Step and Wait, and the field that the advert items read as the current UTC time, moved by
 * assignment. Tests prepare the user's counters and times before opening the store, then act
 * through the items and read the texts, the user data, the popup and, where saving matters, the
 * save file itself.
 */
using Engine.Objects;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Kits.Ads;

namespace Game.Tests.Menus;

/// <summary>The soft-currency store of the persistent interface, on a clock of the test's own.</summary>
public sealed class MarvaxStoreTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private readonly GameUi game = new();
    private DateTime now = Start;

    public MarvaxStoreTests()
    {
        // The delegate reads the field at each call, so a test moves the items' clock just by
        // assigning to now; waiting in the game leaves that clock where it was.
        MarvaxAdItem.UtcNow = () => now;
        game.Wait(0.5f);
    }

    public void Dispose() => game.Dispose();

    private static UserData User => GameDataManager.CurrentGameData.user;

    private static MarvaxStorePanel Store => UIManager.GetScreen<MarvaxStorePanel>()!;

    private static MarvaxAdItem Normal => Item<MarvaxAdItem>("MarvaxAdItem");

    private static MarvaxAdItem Gold => Item<MarvaxAdItem>("MarvaxGoldAdItem");

    private static MarvaxKmItem Km => Item<MarvaxKmItem>("MarvaxKmItem");

    /// <summary>
    /// Inactive children are searched too, so items are found while the store is hidden. The gold
    /// item has the same type as the normal one, so the name tells them apart, and Single throws
    /// unless exactly one item matches.
    /// </summary>
    private static T Item<T>(string name) where T : MarvaxShopItem =>
        Store.GetComponentsInChildren<T>(includeInactive: true).Single(i => i.Name == name);

    private void Open()
    {
        Store.Show();
        game.Wait(0.3f);
    }

    /// <summary>
    /// The step between hiding and showing gives the items a frame in the hidden state before they
    /// open again.
    /// </summary>
    private void Reopen()
    {
        Store.Hide();
        game.Step();
        Open();
    }

    [Fact]
    public void The_first_opening_ever_resets_the_normal_cycle_and_lets_an_advert_be_watched()
    {
        // An unset time lies far in the past, so the cooldown counts as over on the first opening.
        // The reset then stamps the current time, although no advert has been watched yet.
        Assert.Equal(default, User._shop_marvax_lastWatchAdTime);

        Open();

        Assert.True(Store.IsOpened);
        Assert.Equal(4, Store.marvaxShopItems.Count);
        Assert.Equal("0 / 10", Normal.adCount!.Content);
        Assert.True(Normal.canWatchAds);
        Assert.True(Normal.GetButton!.Interactable);
        Assert.False(Normal.timerBox!.ActiveSelf);
        Assert.True(Normal.watchAdButton!.ActiveSelf);
        Assert.Equal(0, User._shop_marvax_watchAdCount);
        Assert.Equal(now, User._shop_marvax_lastWatchAdTime);
    }

    [Fact]
    public void Ten_rewards_grant_the_amount_each_then_the_item_waits_the_cooldown_from_the_last_advert()
    {
        Open();
        int before = User.pMarvaxs;
        // Each reward is called directly, without showing an advert, and grants 5, so ten of them
        // give 50. The three minutes between them make the last advert's time differ from the
        // first, which shows which one the cooldown is measured from.
        for (int i = 0; i < 10; i++)
        {
            now = now.AddMinutes(3);
            Normal.OnSucessAd();
        }
        var lastAdvert = now;
        // One second into a 12 hour cooldown leaves 11:59:59 on the timer.
        now = now.AddSeconds(1);
        game.Step();

        Assert.Equal(before + 50, User.pMarvaxs);
        Assert.Equal("10 / 10", Normal.adCount!.Content);
        Assert.False(Normal.canWatchAds);
        Assert.False(Normal.GetButton!.Interactable);
        Assert.True(Normal.timerBox!.ActiveSelf);
        Assert.False(Normal.watchAdButton!.ActiveSelf);
        Assert.Equal("Volte em 11:59:59", Normal.timerText!.Content);
        Assert.Equal(10, User._shop_marvax_watchAdCount);
        Assert.Equal(lastAdvert, User._shop_marvax_lastWatchAdTime);
        Assert.Equal("Parabéns!", game.Popup.titleText!.Content);
        Assert.Equal("Recompensa resgatada com sucesso!\n+5 Marvaxs", game.Popup.messageText!.Content);

        // 11.9 hours is six minutes short of the cooldown, so reopening the store must not start a
        // new cycle.
        now = lastAdvert.AddHours(11.9);
        Reopen();
        Assert.False(Normal.canWatchAds);

        // Shown while the cooldown runs out: the cycle starts again on its own.
        now = lastAdvert.AddHours(12);
        game.Step();
        Assert.True(Normal.canWatchAds);
        // The item can be watched again after the first step, at exactly 12 hours; the counter and
        // its text are checked after one more.
        game.Step();
        Assert.Equal("0 / 10", Normal.adCount!.Content);
        Assert.Equal(0, User._shop_marvax_watchAdCount);
    }

    /// <summary>
    /// The cooldown is 12 hours: after 25 hours the count of 7 goes back to 0, while after 1 or
    /// 11.5 hours it stays. An advert can be watched in each case, because 7 is still below the
    /// limit of 10.
    /// </summary>
    [Theory]
    [InlineData(25.0, "0 / 10", true)]
    [InlineData(1.0, "7 / 10", true)]
    [InlineData(11.5, "7 / 10", true)]
    public void An_unfinished_cycle_is_reset_in_a_new_run_only_once_its_cooldown_has_passed(double hoursAgo, string count, bool canWatch)
    {
        User._shop_marvax_watchAdCount = 7;
        User._shop_marvax_lastWatchAdTime = now.AddHours(-hoursAgo);

        Open();

        Assert.Equal(count, Normal.adCount!.Content);
        Assert.Equal(canWatch, Normal.canWatchAds);
    }

    [Fact]
    public void Gold_and_normal_items_keep_counters_of_their_own()
    {
        // Three hours are still within the gold item's cooldown, so its count of 2 survives the
        // opening and one more reward fills its limit of 3.
        User._shop_marvax_watchAdCountGold = 2;
        User._shop_marvax_lastWatchAdTimeGold = now.AddHours(-3);
        Open();

        Gold.OnSucessAd();
        Assert.Equal(3, User._shop_marvax_watchAdCountGold);
        Assert.Equal(0, User._shop_marvax_watchAdCount);
        Normal.OnSucessAd();
        Normal.OnSucessAd();
        game.Step();

        Assert.Equal(2, User._shop_marvax_watchAdCount);
        Assert.Equal(3, User._shop_marvax_watchAdCountGold);
        Assert.Equal("2 / 10", Normal.adCount!.Content);
        Assert.Equal("3 / 3", Gold.adCount!.Content);
        Assert.False(Gold.canWatchAds);
        Assert.True(Gold.IsGold);
        Assert.False(Normal.IsGold);
    }

    /// <summary>
    /// Hours are counted in total and not within the day: 47:30:00 is one day and 23.5 hours, which
    /// would read 23:30:00 if the days were dropped.
    /// </summary>
    [Theory]
    [InlineData(11, 59, 59, "Volte em 11:59:59")]
    [InlineData(0, 0, 5, "Volte em 00:00:05")]
    [InlineData(47, 30, 0, "Volte em 47:30:00")]
    public void The_countdown_shows_the_whole_hours_left_beyond_a_day(int hours, int minutes, int seconds, string text)
    {
        Assert.Equal(text, MarvaxAdItem.Countdown(new TimeSpan(hours, minutes, seconds)));
    }

    [Fact]
    public void A_gold_item_waiting_more_than_a_day_counts_down_its_total_hours()
    {
        // With a cooldown of 48 hours and the last advert 2 hours ago, 46 hours remain. The clock
        // stands still while the store opens, so the text is exact to the second.
        Gold.cooldownHours = 48;
        User._shop_marvax_watchAdCountGold = 3;
        User._shop_marvax_lastWatchAdTimeGold = now.AddHours(-2);

        Open();

        Assert.Equal("Volte em 46:00:00", Gold.timerText!.Content);
    }

    [Fact]
    public void A_last_advert_ahead_of_a_clock_set_back_never_makes_the_wait_longer_than_the_cooldown()
    {
        User._shop_marvax_watchAdCount = 10;
        // A time 30 days ahead would mean a wait of 30 days and 12 hours. Opening the store pulls
        // the stored time back to now, which leaves the plain 12 hours.
        User._shop_marvax_lastWatchAdTime = now.AddDays(30);

        Open();

        Assert.False(Normal.canWatchAds);
        Assert.Equal("Volte em 12:00:00", Normal.timerText!.Content);
        Assert.Equal(now, User._shop_marvax_lastWatchAdTime);

        now = now.AddHours(12);
        game.Step(2);
        Assert.True(Normal.canWatchAds);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_through_the_button_counts_and_grants()
    {
        // The advert lasts 0.2 seconds and the test waits 0.5, so it runs to its end. The settings
        // are in place before the service is initialized.
        AdService.Settings = new AdSettings { rewardedSeconds = 0.2f };
        AdService.Initialize(null);
        Open();
        int before = User.pMarvaxs;

        game.Click(Normal.GetButton!);
        Assert.True(AdService.IsShowing);
        game.Wait(0.5f);

        Assert.Equal(before + 5, User.pMarvaxs);
        Assert.Equal(1, User._shop_marvax_watchAdCount);
        // Reading the file shows that the grant was saved and not just added in memory.
        Assert.Equal(before + 5, Load().user.pMarvaxs);
    }

    /// <summary>
    /// Three ways to miss the reward: adverts switched off, none available, and one closed after
    /// about half a second of its five. The flag tells the test to close the card itself.
    /// </summary>
    public static TheoryData<AdSettings, bool, string> AdvertFailures => new()
    {
        { new AdSettings { canShowAds = false }, false, "Os anúncios não estão disponíveis no momento." },
        { new AdSettings { rewardedAvailable = false }, false, "Não foi possível exibir o anúncio agora." },
        { new AdSettings { rewardedSeconds = 5f }, true, "Assista ao anúncio até o fim para receber a recompensa." },
    };

    [Theory]
    [MemberData(nameof(AdvertFailures))]
    public void Without_a_watched_advert_an_error_popup_opens_and_nothing_is_counted(AdSettings settings, bool closeEarly, string message)
    {
        AdService.Settings = settings;
        AdService.Initialize(null);
        Open();
        int before = User.pMarvaxs;

        Normal.GetMarvax();
        if (closeEarly)
        {
            game.Wait(0.5f);
            EngineObject.FindObjectOfType<AdCard>()!.Close();
        }
        game.Wait(0.3f);

        Assert.Equal("Erro", game.Popup.titleText!.Content);
        Assert.Equal(message, game.Popup.messageText!.Content);
        Assert.Equal(before, User.pMarvaxs);
        Assert.Equal(0, User._shop_marvax_watchAdCount);
    }

    /// <summary>
    /// The price is 1000 points for one Marvax, so 999 is refused and 1000 is just enough. With
    /// 1500 points one click buys once and leaves 500.
    /// </summary>
    [Theory]
    [InlineData(999, 999, 0)]
    [InlineData(1000, 0, 1)]
    [InlineData(1500, 500, 1)]
    public void A_km_item_converts_points_when_there_are_enough_and_refuses_otherwise(int points, int pointsAfter, int gained)
    {
        User.pKmPoints = points;
        int before = User.pMarvaxs;
        Open();

        game.Click(Km.GetButton!);
        game.Wait(0.3f);

        Assert.Equal(pointsAfter, User.pKmPoints);
        Assert.Equal(before + gained, User.pMarvaxs);
        bool refused = gained == 0;
        // After a successful purchase the popup may never have been set up, so IsInitialized is
        // tested first and canvasGroup is not touched in that case.
        Assert.Equal(refused, game.Popup.IsInitialized && game.Popup.canvasGroup!.Alpha > 0f);
        if (refused)
        {
            Assert.Equal("Km points insuficientes", game.Popup.titleText!.Content);
            Assert.Equal("Você não tem saldo suficiente para esta compra.", game.Popup.messageText!.Content);
        }
        else Assert.Equal(pointsAfter, Load().user.pKmPoints);
    }

    [Fact]
    public void A_km_purchase_whose_save_fails_is_undone_and_only_its_own_popup_says_so()
    {
        User.pKmPoints = 1500;
        int before = User.pMarvaxs;
        using var log = new Engine.Logging.LogCapture();
        Open();

        // Saving fails only inside this block; the purchase repeated after it can be written.
        using (new FailingSaveDisk())
        {
            game.Click(Km.GetButton!);
            game.Wait(0.3f);
        }

        // Both balances must be back at their old values, since undoing just one of them would
        // lose points or give Marvaxs away.
        Assert.Equal((1500, before), (User.pKmPoints, User.pMarvaxs));
        Assert.Equal("Erro", game.Popup.titleText!.Content);
        Assert.Equal("Não foi possível salvar a compra, então ela foi desfeita. Nada foi cobrado.", game.Popup.messageText!.Content);
        Assert.Single(log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("Progress could not be saved"));

        // The error popup is confirmed before the item is clicked again. This time the purchase is
        // saved, and 1500 - 1000 leaves 500 in the file.
        game.Click(game.Popup.confirmButton!);
        game.Wait(0.3f);
        game.Click(Km.GetButton!);
        game.Wait(0.3f);
        Assert.Equal(500, Load().user.pKmPoints);
    }

    [Fact]
    public void A_rewarded_advert_whose_save_fails_keeps_the_grant_for_the_next_save_and_shows_the_save_error()
    {
        AdService.Settings = new AdSettings { rewardedSeconds = 0.2f };
        AdService.Initialize(null);
        Open();
        int before = User.pMarvaxs;

        using (new FailingSaveDisk())
        {
            game.Click(Normal.GetButton!);
            game.Wait(0.5f);
        }

        // Unlike a km purchase, a reward is not undone when its save fails: the 5 Marvaxs stay in
        // memory, and the next successful save writes them.
        Assert.Equal(before + 5, User.pMarvaxs);
        Assert.Equal("Não foi possível salvar seu progresso. Ele continua no jogo e será salvo no próximo salvamento.", game.Popup.messageText!.Content);
        Assert.True(GameDataManager.SaveGame(false));
        Assert.Equal(before + 5, Load().user.pMarvaxs);
    }

    [Theory]
    [InlineData(1, "Comprar 1 marvax", "Troque seus km points por 1 marvax.")]
    [InlineData(2, "Comprar 2 marvaxs", "Troque seus km points por 2 marvaxs.")]
    public void A_km_item_titles_one_marvax_and_more_marvaxs(int amount, string title, string label)
    {
        // Amount and price are set before the store opens, so the texts read afterwards must come
        // from them. The price is shown with a dot between the thousands.
        Km.amount = amount;
        Km.kmPrice = 12500;

        Open();

        Assert.Equal(title, Km.title!.Content);
        Assert.Equal(label, Km.label!.Content);
        Assert.Equal("12.500", Km.getButtonText!.Content);
    }

    [Fact]
    public void The_close_button_hides_the_store_and_its_items_stop_following_the_clock()
    {
        Open();
        game.Click(Store.closeButton!);
        game.Wait(0.3f);

        Assert.False(Store.IsVisible);
        Assert.False(Store.IsOpened);
        // The store holds other items as well, so the check is narrowed to the advert items, the
        // ones that read the clock.
        Assert.All(Store.marvaxShopItems.OfType<MarvaxAdItem>(), i => Assert.False(i.isEnabled));
    }

    /// <summary>
    /// Opens the save file anew with the game's own settings, so the result is what was written and
    /// not the data held in memory.
    /// </summary>
    private static GameData Load()
    {
        var file = Kits.SaveStore.SaveFile.Open(GameDataManager.Settings(GameDataManager.SaveFileName));
        return file.Load<GameData>(GameDataManager.contentKey);
    }
}
