/*
 * Checks when a GameplayCanvas is visible as the game state, the pause, covering screens and stop
 * events change. A test builds canvases with Hud, then drives GameplayManager, GameStateManager or
 * UIManager, which are reached through statics. Results are read in two ways, isShowing for the
 * state the canvas holds and Look for what its CanvasGroup does, because the two can differ.
 * Dispose tears down the world and resets the statics, so nothing carries over into the next test.
 */
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class GameplayCanvasTests : IDisposable
{
    private readonly GameUi game = new(boot: false);
    private readonly UIManager manager;

    public GameplayCanvasTests()
    {
        // The field initializer has already reset the statics and built the world, so the manager
        // is in place before any canvas is built.
        manager = new GameObject("Interface").AddComponent<UIManager>();
    }

    public void Dispose() => game.Dispose();

    private static GameplayCanvas Hud(bool showWhilePaused, bool showOnStartGameplay = true)
    {
        GameplayCanvas? canvas = null;
        GameUi.Tree("Hud", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>();
            canvas = go.AddComponent<GameplayCanvas>();
            // Set while the root is still inactive, so the canvas wakes with both flags in place
            // rather than with their defaults.
            canvas.showWhilePaused = showWhilePaused;
            canvas.showOnStartGameplay = showOnStartGameplay;
        });
        return canvas!;
    }

    private static (float alpha, bool blocks) Look(GameplayCanvas canvas) => (canvas.canvasGroup!.Alpha, canvas.canvasGroup.BlocksRaycasts);

    [Theory]
    [InlineData(GameState.Gameplay, false, true)]
    [InlineData(GameState.Gameplay, true, true)]
    [InlineData(GameState.Paused, false, false)]
    [InlineData(GameState.Paused, true, true)]
    [InlineData(GameState.MainMenu, true, false)]
    [InlineData(GameState.PhotoMode, true, false)]
    [InlineData(GameState.Idle, false, false)]
    public void A_hud_canvas_shows_in_gameplay_and_in_paused_only_when_marked(GameState state, bool showWhilePaused, bool shown)
    {
        var canvas = Hud(showWhilePaused);
        // Play starts first in every row, so a hidden result comes after gameplay has begun. Row
        // (Paused, true) expects alpha 1 with raycasts blocked, row (Paused, false) alpha 0
        // without.
        GameplayManager.StartGameplay();

        GameStateManager.Instance.SetState(state);

        Assert.Equal(shown, canvas.isShowing);
        Assert.Equal(shown ? (1f, true) : (0f, false), Look(canvas));
    }

    [Fact]
    public void A_canvas_starts_hidden_and_interactable_is_never_touched()
    {
        var canvas = Hud(showWhilePaused: false);
        // Switched off by hand, so that any write to it while the canvas is being shown would be
        // noticed.
        canvas.canvasGroup!.Interactable = false;
        Assert.Equal((0f, false), Look(canvas));

        GameplayManager.StartGameplay();

        Assert.Equal((1f, true), Look(canvas));
        Assert.False(canvas.canvasGroup.Interactable);
    }

    [Fact]
    public void A_covering_screen_hides_every_canvas_whether_or_not_it_shows_while_paused()
    {
        var plain = Hud(showWhilePaused: false);
        var paused = Hud(showWhilePaused: true);
        GameplayManager.StartGameplay();
        var fuel = new GameObject("Fuel").AddComponent<CanvasGroup>().GameObject.AddComponent<ScreenView>();

        UIManager.AddOverGameplayScreen(fuel);
        // One covering screen hides both, and showWhilePaused gives no exemption.
        Assert.Equal((false, false), (plain.isShowing, paused.isShowing));
        UIManager.RemoveOverGameplayScreen(fuel);

        Assert.Equal((true, true), (plain.isShowing, paused.isShowing));
    }

    [Fact]
    public void A_canvas_enabled_in_the_middle_of_gameplay_shows_at_once()
    {
        GameplayManager.StartGameplay();
        var canvas = Hud(showWhilePaused: false);
        Assert.Equal((1f, true), Look(canvas));
    }

    [Fact]
    public void The_stop_event_hides_a_canvas_that_follows_gameplay_and_keeps_its_last_state()
    {
        var follows = Hud(showWhilePaused: false);
        var ignores = Hud(showWhilePaused: false, showOnStartGameplay: false);
        GameplayManager.StartGameplay();

        // Called on the canvases directly, so only the event's own effect is seen: the follower's
        // group drops to alpha 0 while isShowing stays true, and the canvas with
        // showOnStartGameplay off keeps alpha 1.
        follows.OnStopGameplay();
        ignores.OnStopGameplay();

        Assert.Equal((0f, false), Look(follows));
        Assert.True(follows.isShowing);
        Assert.Equal((1f, true), Look(ignores));
    }

    [Fact]
    public void Stopping_gameplay_from_the_pause_hides_the_canvases_and_a_disabled_canvas_is_left_out()
    {
        var listed = Hud(showWhilePaused: true);
        var disabled = Hud(showWhilePaused: true);
        GameplayManager.StartGameplay();
        GameStateManager.Instance.SetState(GameState.Paused);
        // Disabling takes the canvas off the manager's list, so the stop no longer reaches it and
        // isShowing keeps the value it had in the pause.
        disabled.Enabled = false;

        GameplayManager.StopGameplay();

        Assert.Equal(GameState.Idle, GameStateManager.Instance.CurrentState);
        Assert.Equal((0f, false), Look(listed));
        Assert.DoesNotContain(disabled, UIManager.GameplayCanvases);
        Assert.True(disabled.isShowing);
    }

    [Fact]
    public void A_connection_that_stops_while_paused_returns_to_gameplay_and_refreshes_the_canvases()
    {
        var canvas = Hud(showWhilePaused: false, showOnStartGameplay: false);
        GameplayManager.StartGameplay();
        GameStateManager.Instance.SetState(GameState.Paused);
        Assert.False(canvas.isShowing);

        // This canvas does not show while paused, so isShowing turns true only if the call leaves
        // the pause and refreshes it.
        GameplayManager.OnClientStopping();

        Assert.True(canvas.isShowing);
    }

    [Fact]
    public void A_destroyed_canvas_still_listed_is_skipped()
    {
        var gone = Hud(showWhilePaused: false);
        var kept = Hud(showWhilePaused: false);
        gone.GameObject.Transform.SetParent(null);
        EngineObject.DestroyImmediate(gone.GameObject);
        // Puts a dead entry on the list by hand; starting gameplay has to pass over it and still
        // show the kept canvas.
        UIManager.RegisterGameplayCanvas(gone);

        GameplayManager.StartGameplay();

        Assert.True(kept.isShowing);
        Assert.True(manager.IsAlive());
    }
}
