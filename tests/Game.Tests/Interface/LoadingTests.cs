/*
 * Checks how loading operations are registered, averaged, completed and removed, and how the
 * loading screen shows, waits, fades and fills its bar from them. The test framework builds a new
 * LoadingTests for each test, so each one gets a fresh GameUi and disposes it afterwards. Tests
 * open operations through LoadingSceneHelper or register a FixedOperation directly, then move time
 * on with Step for frames or Wait for seconds, and read the result from game.Loading and
 * game.LoadingScreen. The second class builds its own GameUi inside each test, because its cases
 * need a different start-up: batch mode, or no registered manager.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class LoadingTests : IDisposable
{
    private readonly GameUi game = new();

    public LoadingTests()
    {
        // The builder makes a single object, so an additive load of "map" can run to its end
        // without real scene content.
        SceneManager.Register("map", _ => new GameObject("Road"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An operation driven by hand: its progress stays at the given value, and it completes only
    /// when a test sets Done or something calls Complete. Starts counts the Start calls, which
    /// shows whether the manager really began it.
    /// </summary>
    private sealed class FixedOperation(float progress, string description = "") : ILoadingSceneOperation
    {
        public int Starts;
        public bool Done;
        public float GetProgress() => progress;
        public string GetDescription() => description;
        public bool IsCompleted() => Done;
        public void Start() => Starts++;
        public void Complete() => Done = true;
    }

    [Fact]
    public void The_overall_progress_of_a_menu_operation_at_0_and_an_additive_map_load_at_0_3_is_0_15()
    {
        // This operation stays at 0, so the mean of the two is (0 + 0.3) / 2 = 0.15.
        LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        LoadingSceneHelper.LoadSceneAdditive("map");
        var additive = LoadingSceneHelper.GetOperation("loadingAdditiveScene")!;
        // The additive operation already reports 0.1 before any frame has run.
        Assert.Equal(0.1f, additive.GetProgress());

        // Stops at the first frame that reaches 0.3, since later frames could move past it. The
        // cap of 60 frames turns a stalled load into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 60 && additive.GetProgress() < 0.3f; i++) game.Step();

        Assert.Equal(0.3f, additive.GetProgress());
        Assert.Equal(0.15f, game.Loading.GetOverallProgress(), 4);
    }

    [Fact]
    public void An_additive_load_completes_once_its_scene_is_in_and_leaves_the_active_set()
    {
        LoadingSceneHelper.LoadSceneAdditive("map");
        game.Wait(1f);

        Assert.NotNull(SceneManager.GetSceneByName("map"));
        Assert.False(game.Loading.HasActiveOperations());
        // With nothing active there is no mean to take, and the manager answers 1, which reads as
        // finished.
        Assert.Equal(1f, game.Loading.GetOverallProgress());
    }

    /// <summary>
    /// Values outside the range are clamped: 1.5 becomes 1 and so completes the operation, while -1
    /// becomes 0. NaN compares false with everything, so a plain range check could let it through;
    /// it has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0.42f, 0.42f, false)]
    [InlineData(float.NaN, 0f, false)]
    public void Third_party_progress_is_kept_within_0_and_1_and_1_completes(float given, float kept, bool completed)
    {
        var operation = new ThirdPartyLoadingOperation("");
        operation.UpdateProgress(given);
        Assert.Equal((kept, completed), (operation.GetProgress(), operation.IsCompleted()));
    }

    [Fact]
    public void The_screen_hides_one_second_after_the_last_operation_completes()
    {
        LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        LoadingSceneHelper.CreateThirdPartyOperation("gameplayScene");
        game.Step(2);
        Assert.True(game.LoadingScreen.IsVisible);

        LoadingSceneHelper.CompleteOperation("networkScene");
        // Longer than the one-second delay on purpose: "gameplayScene" is still active, so the
        // first completion must not start the countdown.
        game.Wait(1.5f);
        Assert.True(game.LoadingScreen.IsVisible);

        LoadingSceneHelper.CompleteOperation("gameplayScene");
        // At 0.9 s the delay is still running and the screen is fully opaque. The next 0.4 s
        // brings the total to 1.3 s, enough for the delay and the fade after it.
        game.Wait(0.9f);
        Assert.Equal(1f, game.LoadingScreen.canvasGroup!.Alpha);
        game.Wait(0.4f);
        Assert.False(game.LoadingScreen.IsVisible);
    }

    [Fact]
    public void An_operation_that_starts_inside_that_second_keeps_the_screen_up()
    {
        LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        game.Step(2);
        LoadingSceneHelper.CompleteOperation("menuScene");
        game.Wait(0.5f);

        LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        // The first countdown had half a second left, so two seconds go well past the moment at
        // which it would have hidden the screen.
        game.Wait(2f);

        Assert.True(game.LoadingScreen.IsVisible);
        Assert.Equal(1f, game.LoadingScreen.canvasGroup!.Alpha);
    }

    [Fact]
    public void An_operation_that_starts_while_the_screen_fades_out_brings_it_back()
    {
        LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        game.Step(2);
        LoadingSceneHelper.CompleteOperation("menuScene");
        game.Wait(1f);
        // One frame beyond the one-second delay, so the fade-out has begun and alpha is below 1
        // when the next operation arrives.
        game.Step();
        Assert.True(game.LoadingScreen.canvasGroup!.Alpha < 1f);

        LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        game.Wait(1f);

        Assert.Equal(1f, game.LoadingScreen.canvasGroup.Alpha);
    }

    [Fact]
    public void An_id_already_active_is_ignored_and_its_new_operation_never_starts()
    {
        var first = new FixedOperation(0.2f);
        var second = new FixedOperation(0.9f);
        game.Loading.RegisterLoadingOperation("menuScene", first);
        game.Loading.RegisterLoadingOperation("menuScene", second);

        // Registering starts an accepted operation at once, without a frame. The refused one is
        // neither started nor averaged in: the progress stays 0.2, where a mean of both would give
        // 0.55.
        Assert.Equal((1, 0), (first.Starts, second.Starts));
        Assert.Equal(0.2f, game.Loading.GetOverallProgress());
        LoadingSceneHelper.CompleteOperation("menuScene");
        Assert.False(game.Loading.HasActiveOperations());
    }

    [Fact]
    public void An_old_monitor_never_removes_a_newer_operation_of_the_same_id()
    {
        var old = new FixedOperation(0f);
        game.Loading.RegisterLoadingOperation("networkScene", old);
        // Removes the operation by id while its monitor may still be waiting for it to complete.
        game.Loading.UnregisterLoadingOperation("networkScene");
        var fresh = new FixedOperation(0f);
        game.Loading.RegisterLoadingOperation("networkScene", fresh);

        // Completing the old operation now gives its monitor a reason to remove "networkScene".
        // The removal has to compare the operation itself and not just the id, or the fresh one
        // would be lost.
        old.Done = true;
        game.Step(3);

        Assert.True(game.Loading.TryGetLoadingOperation("networkScene", out var held));
        Assert.Same(fresh, held);
    }

    [Fact]
    public void An_operation_that_reports_completion_is_removed_by_its_monitor()
    {
        var operation = LoadingSceneHelper.CreateThirdPartyOperation("gameplayScene");
        // Progress 1 counts as completion, so no call to CompleteOperation is needed; the monitor
        // removes the operation within the next frame.
        operation.UpdateProgress(1f);
        game.Step();
        Assert.Null(LoadingSceneHelper.GetOperation("gameplayScene"));
    }

    [Fact]
    public void The_info_lines_show_id_description_and_percent()
    {
        LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        LoadingSceneHelper.CreateThirdPartyOperation("networkScene", "Conectando").UpdateProgress(0.125f);

        // An empty description still leaves its place in the line, hence the two spaces after
        // "menuScene:". The progress is shown as a percentage with one decimal, so 0.125 gives
        // 12.5%.
        Assert.Equal(new[] { "menuScene:  (0.0%)", "networkScene: Conectando (12.5%)" }, game.Loading.GetActiveOperationsInfo());
    }

    [Fact]
    public void The_loading_screen_shows_the_bar_the_percent_and_the_first_description()
    {
        LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        LoadingSceneHelper.CreateThirdPartyOperation("networkScene", "Conectando ao servidor").UpdateProgress(0.5f);
        game.Step();

        var view = game.LoadingScreen.GetComponent<LoadingProgressView>()!;
        // The bar shows (0 + 0.5) / 2 = 0.25. "menuScene" comes first but has an empty
        // description, so the text comes from the first operation that has one.
        Assert.Equal(0.25f, view.progressBar!.FillAmount);
        Assert.Equal("25%", view.percentText!.Content);
        Assert.Equal("Conectando ao servidor", view.descriptionText!.Content);
    }

    [Fact]
    public void TheBarFollowsTheOperationsProgressAndNeverFallsBackWhenOneEnds()
    {
        var connect = LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        var scene = LoadingSceneHelper.CreateThirdPartyOperation("gameplayScene");
        var bar = game.LoadingScreen.GetComponent<LoadingProgressView>()!.progressBar!;
        var seen = new List<float>();
        // Sets both operations, runs one frame so the view can refresh, and records the bar.
        // Updating connect after its removal is harmless here, since the manager no longer holds
        // it.
        void Show(float connected, float loaded)
        {
            connect.UpdateProgress(connected);
            scene.UpdateProgress(loaded);
            game.Step();
            seen.Add(bar.FillAmount);
        }

        Show(0f, 0f);
        Show(0.5f, 0f);
        Show(0.8f, 0.2f);
        LoadingSceneHelper.CompleteOperation("networkScene");
        Show(1f, 0.2f);
        Show(1f, 0.7f);

        // The bar keeps counting a finished operation as 1. The means are (0.5 + 0) / 2 = 0.25,
        // (0.8 + 0.2) / 2 = 0.5, then (1 + 0.2) / 2 = 0.6 and (1 + 0.7) / 2 = 0.85 once
        // "networkScene" has ended.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.6f, 0.85f }, seen, new Tolerance(0.001f));
        // The manager averages just the active operations, so it reports 0.7 while the bar stands
        // at 0.85.
        Assert.Equal(0.7f, game.Loading.GetOverallProgress(), 3);

        LoadingSceneHelper.CompleteOperation("gameplayScene");
        // Lets the screen hide completely. The finished operations must then be forgotten, so the
        // next one starts the bar at its own 0.1.
        game.Wait(LoadingSceneManager.HideDelay + 0.5f);
        var next = LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        next.UpdateProgress(0.1f);
        game.Step();
        Assert.Equal(0.1f, bar.FillAmount, 3);
    }

    /// <summary>
    /// Compares floats within epsilon. Such equality gives no usable hash, because two close values
    /// could hash differently, so every value shares the hash 0.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void Completing_an_id_that_is_not_active_does_nothing_and_logs_nothing()
    {
        using var log = new LogCapture();
        LoadingSceneHelper.CompleteOperation("defaultScene");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Helpers_log_their_steps()
    {
        using var log = new LogCapture();
        LoadingSceneHelper.CreateThirdPartyOperation("networkScene", "Sala 4");
        LoadingSceneHelper.CompleteOperation("networkScene");

        Assert.Equal(new[]
        {
            "[Loading Operation] Creating third party loading operation: networkScene - Sala 4",
            "[Loading Operation] Completing operation: networkScene",
        }, log.Messages);
    }

    [Fact]
    public void Exiting_to_the_main_menu_opens_the_menu_operation_but_not_from_the_main_menu()
    {
        GameplayManager.StartGameplay();
        GameplayManager.ExitToMainMenu();
        Assert.NotNull(LoadingSceneHelper.GetOperation("menuScene"));
        // Clears the id, so that the null check at the end can only speak for the second exit.
        LoadingSceneHelper.CompleteOperation("menuScene");

        GameStateManager.Instance.SetState(GameState.MainMenu);
        GameplayManager.ExitToMainMenu();
        Assert.Null(LoadingSceneHelper.GetOperation("menuScene"));
    }
}

public sealed class LoadingWithoutScreenTests : IDisposable
{
    /// <summary>
    /// Runs after the GameUi of the test has been disposed by its using declaration, and clears
    /// static state for the next test.
    /// </summary>
    public void Dispose() => GameUi.ResetStatics();

    [Fact]
    public void In_batch_mode_operations_run_and_complete_but_the_screen_is_never_touched()
    {
        using var game = new GameUi(batchMode: true);
        var operation = LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        // More frames than the two after which the screen is visible in a normal run.
        game.Step(5);
        Assert.False(game.LoadingScreen.IsVisible);
        operation.Complete();
        game.Wait(2f);
        Assert.False(game.Loading.HasActiveOperations());
        Assert.False(game.LoadingScreen.IsVisible);
    }

    [Fact]
    public void Without_a_registered_manager_the_helper_reports_it_and_opens_nothing()
    {
        // Without the boot no LoadingSceneManager is registered. The helper still returns an
        // operation, so callers need no null check, but nothing tracks it and GetOperation finds
        // nothing.
        using var game = new GameUi(boot: false);
        using var log = new LogCapture();

        var operation = LoadingSceneHelper.CreateThirdPartyOperation("menuScene");
        GameplayManager.ExitToMainMenu();

        Assert.False(operation.IsCompleted());
        Assert.Null(LoadingSceneHelper.GetOperation("menuScene"));
        Assert.True(log.Contains("No LoadingSceneManager is registered"));
    }
}
