/*
 * Checks the show and hide cycle of ScreenView: the fades, the input flags of its canvas group,
 * the hooks and the data handed over. Each test creates a bare screen without the game's boot,
 * calls Show or Hide, and steps frames of a known length so that alpha can be predicted. A fade
 * takes its first portion inside the call itself, using the length of the last frame, which is why
 * some tests step once before they show.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class ScreenViewTests : IDisposable
{
    private readonly GameUi game = new(boot: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Records each hook call and every value passed in. AlphaWhenProcessed starts at -1, which a
    /// real alpha does not take, so it also tells whether ProcessData ran.
    /// </summary>
    private sealed class CountingScreen : ScreenView
    {
        public int ShowCompletes;
        public int HideCompletes;
        public readonly List<object?> Data = new();
        public float AlphaWhenProcessed = -1;

        public override void ProcessData(object? data)
        {
            Data.Add(data);
            AlphaWhenProcessed = canvasGroup!.Alpha;
        }

        public override void OnShowComplete() => ShowCompletes++;

        public override void OnHideComplete() => HideCompletes++;
    }

    /// <summary>
    /// The CanvasGroup goes on before the screen, which picks it up when it is added; tests read
    /// screen.canvasGroup straight away.
    /// </summary>
    private static CountingScreen Screen(float fadeDuration = 0.15f, bool delayHide = true)
    {
        var go = new GameObject("Screen");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<CountingScreen>();
        screen.fadeDuration = fadeDuration;
        screen.delayHide = delayHide;
        return screen;
    }

    [Fact]
    public void A_show_fades_in_on_real_time_while_the_game_is_frozen()
    {
        var screen = Screen();
        var group = screen.canvasGroup!;
        game.World.Time.TimeScale = 0f;
        // Sets the last frame to 0.1 s, so Show moves the fade at once to 0.1 / 0.15 = 0.667,
        // although the time scale is 0.
        game.Step(1, 0.1f);

        screen.Show("job 7");

        Assert.Equal(0.667f, group.Alpha, 3);
        Assert.True(group.BlocksRaycasts);
        Assert.False(group.Interactable);
        Assert.True(screen.IsVisible);
        Assert.Equal(new object?[] { "job 7" }, screen.Data);
        Assert.Equal(0, screen.ShowCompletes);

        game.Step(1, 0.1f);
        // Another 0.1 s would overshoot the 0.15 s fade, and alpha stops at exactly 1.
        Assert.Equal(1f, group.Alpha);
        game.Step(5, 0.1f);

        Assert.True(group.Interactable);
        Assert.Equal(1, screen.ShowCompletes);
    }

    [Fact]
    public void A_screen_starts_hidden_and_a_hide_at_alpha_0_does_nothing()
    {
        var screen = Screen();
        var group = screen.canvasGroup!;
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        // The screen is already at alpha 0, so there is nothing to fade and the hide hook must
        // stay silent.
        screen.Hide();
        game.Step(20);

        Assert.Equal(0, screen.HideCompletes);
        Assert.False(screen.IsVisible);
    }

    /// <summary>
    /// With delayHide true the hook runs inside Hide and not again at the end; with false it waits
    /// until the fade is over. Either way it runs once.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 1)]
    public void A_hide_fades_out_and_calls_its_hook_at_the_start_or_at_the_end(bool delayHide, int atStart, int atEnd)
    {
        var screen = Screen(delayHide: delayHide);
        screen.Show();
        game.Step(20);

        screen.Hide();
        Assert.Equal(atStart, screen.HideCompletes);
        Assert.False(screen.canvasGroup!.BlocksRaycasts);
        game.Step(20);

        Assert.Equal(atEnd, screen.HideCompletes);
        Assert.Equal(0f, screen.canvasGroup.Alpha);
        Assert.True(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hide_during_the_fade_in_fades_out_from_the_alpha_reached_over_a_full_fade()
    {
        var screen = Screen(fadeDuration: 0.2f);
        game.Step(1, 0.1f);
        screen.Show();
        Assert.Equal(0.5f, screen.canvasGroup!.Alpha, 3);

        // The fade-out starts at the 0.5 reached and still takes the full 0.2 s: the first 0.1 s
        // halves it to 0.25 and the next brings it to 0.
        screen.Hide();
        Assert.Equal(0.25f, screen.canvasGroup.Alpha, 3);
        game.Step(1, 0.1f);
        Assert.Equal(0f, screen.canvasGroup.Alpha, 3);
        // The interrupted show must not report completion later.
        Assert.Equal(0, screen.ShowCompletes);
    }

    [Fact]
    public void Showing_a_visible_screen_fades_in_again_from_the_first_frame_and_hands_over_the_new_data()
    {
        var screen = Screen();
        screen.Show(1);
        game.Step(20);
        Assert.Equal(1f, screen.canvasGroup!.Alpha);

        screen.Show(2);

        // Showing again restarts the fade even though the screen was fully visible, so alpha drops
        // at once.
        Assert.True(screen.canvasGroup.Alpha < 1f);
        Assert.Equal(new object?[] { 1, 2 }, screen.Data);
    }

    [Fact]
    public void With_no_fade_the_show_completes_before_the_data_is_processed()
    {
        var screen = Screen(fadeDuration: 0f);
        screen.Show("x");
        Assert.Equal(1, screen.ShowCompletes);
        // A fade of zero length finishes inside Show, so ProcessData already sees alpha 1 and the
        // completion hook has run before it.
        Assert.Equal(1f, screen.AlphaWhenProcessed);
    }

    [Fact]
    public void Show_activates_an_inactive_screen_which_wakes_hidden_and_then_fades_in()
    {
        var screen = Screen();
        // The object has to be activated by Show itself, and waking up hides the screen; the fade
        // must come after that or it would be undone.
        screen.GameObject.SetActive(false);
        game.Step();

        screen.Show();

        Assert.True(screen.GameObject.ActiveSelf);
        Assert.True(screen.IsVisible);
    }

    [Fact]
    public void A_screen_without_a_canvas_group_says_so_and_cannot_be_shown()
    {
        using var log = new LogCapture();
        // No CanvasGroup is added, so Show logs the problem and stops before the data is
        // processed.
        var screen = new GameObject("Bare").AddComponent<CountingScreen>();

        screen.Show();

        Assert.True(log.Contains("'Bare' has no canvas group"));
        Assert.False(screen.IsVisible);
        Assert.Empty(screen.Data);
    }
}
