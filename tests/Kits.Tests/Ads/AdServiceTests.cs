/*
 * Exercises the static AdService and the AdCard it puts up, using a headless world whose clock and
 * mouse the tests control. Because the service's state is static, it is reset before and after
 * each test. Callbacks add strings to one shared list, so a test can check how often they ran, in
 * which order and with what result. Most cases go through Start, which sets the durations before
 * initialising, and then step time or click the close button.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Kits.Ads;

namespace Kits.Tests.Ads;

public sealed class AdServiceTests : IDisposable
{
    private readonly EngineWorld world;
    private readonly List<string> answers = new();

    public AdServiceTests()
    {
        Debug.ConsoleEnabled = false;
        AdService.ResetForTests();
        world = EngineWorld.CreateForTests();
    }

    /// <summary>
    /// Two tests dispose the world themselves, so this call may be the second one on the same
    /// world. The reset follows it so that no settings or shown card carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        AdService.ResetForTests();
    }

    [Fact]
    public void Before_it_starts_nothing_is_ready_and_a_show_answers_at_once()
    {
        Assert.False(AdService.CanShowAds());
        Assert.False(AdService.IsInterstitialReady());
        Assert.False(AdService.IsRewardedReady());

        AdService.ShowInterstitial(() => answers.Add("closed"));
        AdService.ShowRewarded(watched => answers.Add($"rewarded {watched}"));

        // No frame has been stepped, so both callbacks ran inside the show calls; an unshown
        // rewarded advert reports false.
        Assert.Equal(new[] { "closed", "rewarded False" }, answers);
        Assert.Null(EngineObject.FindObjectOfType<AdCard>());
    }

    /// <summary>
    /// canShowAds gates both kinds, while each kind also needs its own flag: the first row has both
    /// kinds available and still expects neither to be ready.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, true, false, true)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, true, true, true, true)]
    public void Availability_follows_the_settings(bool canShow, bool interstitial, bool rewarded, bool interstitialReady, bool rewardedReady)
    {
        AdService.Settings = new AdSettings { canShowAds = canShow, interstitialAvailable = interstitial, rewardedAvailable = rewarded };
        int started = 0;
        AdService.Initialize(() => started++);

        // Checked without a step: the start callback has run by the time Initialize returns.
        Assert.Equal(1, started);
        Assert.Equal(canShow, AdService.CanShowAds());
        Assert.Equal(interstitialReady, AdService.IsInterstitialReady());
        Assert.Equal(rewardedReady, AdService.IsRewardedReady());
    }

    [Fact]
    public void The_settings_come_from_the_asset_when_none_were_given()
    {
        using var assets = new TempAssets("config/AdSettings.json", "{ \"canShowAds\": false, \"rewardedSeconds\": 2 }");
        // Replaces the constructor's world with one that reads from the temporary folder. The
        // using declarations unwind in reverse, so the new world goes before its folder is
        // deleted.
        world.Dispose();
        using var own = EngineWorld.CreateForTests(assetsPath: assets.Path);

        AdService.Initialize(null);

        Assert.False(AdService.CanShowAds());
        Assert.Equal(2f, AdService.Settings.rewardedSeconds);
    }

    [Fact]
    public void An_interstitial_counts_down_in_real_time_and_closes_once_by_itself()
    {
        Start(interstitialSeconds: 3f);
        // Stops scaled time, so the countdown can move only on unscaled time.
        world.Time.TimeScale = 0f;

        AdService.ShowInterstitial(() => answers.Add("closed"));
        var card = EngineObject.FindObjectOfType<AdCard>()!;
        Assert.True(AdService.IsShowing);
        Assert.False(AdService.IsInterstitialReady());
        // Leaves 3 - 1.05 = 1.95 s, shown as 2. The extra 0.05 s keeps the check away from the
        // moment the number changes.
        world.StepSeconds(1.05f);
        Assert.Equal("Closes in 2 s", card.CountdownText!.Content);
        Assert.Empty(answers);

        // Brings the total to 3.15 s, just past the end of the card.
        world.StepSeconds(2.1f);

        Assert.Equal(new[] { "closed" }, answers);
        Assert.Null(EngineObject.FindObjectOfType<AdCard>());
        Assert.True(AdService.IsInterstitialReady());
        // Steps on after the close to catch a second callback.
        world.StepSeconds(1f);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData(false, "rewarded False")]
    [InlineData(true, "rewarded True")]
    public void A_rewarded_advert_counts_as_watched_only_when_it_ran_to_its_end(bool waitForTheEnd, string answer)
    {
        Start(rewardedSeconds: 5f);
        AdService.ShowRewarded(watched => answers.Add($"rewarded {watched}"));
        var card = EngineObject.FindObjectOfType<AdCard>()!;

        // 5.1 s lets the 5 s advert finish, while 4.5 s leaves it running so that the click closes
        // it early.
        world.StepSeconds(waitForTheEnd ? 5.1f : 4.5f);
        if (!waitForTheEnd) Click(card.CloseButton!);
        // Runs well past the full length in both cases, so a closed card that still counted would
        // add a second answer.
        world.StepSeconds(6f);

        Assert.Null(EngineObject.FindObjectOfType<AdCard>());
        Assert.Equal(new[] { answer }, answers);
    }

    [Fact]
    public void Closing_an_interstitial_early_answers_once_and_a_second_show_while_one_is_up_answers_at_once()
    {
        Start(interstitialSeconds: 3f);
        AdService.ShowInterstitial(() => answers.Add("first"));
        AdService.ShowInterstitial(() => answers.Add("second"));
        // The refused second show answers straight away, while the first callback waits for its
        // card; this is why "second" comes first in the list.
        Assert.Equal(new[] { "second" }, answers);

        Click(EngineObject.FindObjectOfType<AdCard>()!.CloseButton!);
        // Passes the 3 s at which the card would have closed by itself, to show that the early
        // close already used up the only answer.
        world.StepSeconds(4f);

        Assert.Equal(new[] { "second", "first" }, answers);
    }

    [Fact]
    public void A_card_taken_down_with_its_world_calls_nothing()
    {
        Start(interstitialSeconds: 3f);
        AdService.ShowInterstitial(() => answers.Add("closed"));

        // Ends the world while the card is still up; its callback must not run during teardown.
        world.Dispose();

        Assert.Empty(answers);
    }

    /// <summary>
    /// Settings are assigned before Initialize, so the service does not take them from the asset.
    /// </summary>
    private void Start(float interstitialSeconds = 3f, float rewardedSeconds = 5f)
    {
        AdService.Settings = new AdSettings { interstitialSeconds = interstitialSeconds, rewardedSeconds = rewardedSeconds };
        AdService.Initialize(null);
    }

    /// <summary>
    /// Presses and releases in separate frames, so the input is seen first as down and then as up
    /// over the centre of the target.
    /// </summary>
    private void Click(Component target)
    {
        world.Input.MousePosition = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.SetMouseButton(0, true);
        world.Step();
        world.Input.SetMouseButton(0, false);
        world.Step();
    }

    /// <summary>An assets folder holding one file.</summary>
    private sealed class TempAssets : IDisposable
    {
        public TempAssets(string relativePath, string content)
        {
            // The random name keeps each instance in a folder of its own, so deleting it cannot
            // touch another test's files.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "truckgame-assets-" + Guid.NewGuid().ToString("N"));
            var file = System.IO.Path.Combine(Path, relativePath);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }

        /// <summary>
        /// Shares its name with System.IO.Path, which is why this class writes that one out in
        /// full.
        /// </summary>
        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
