using Game.Core;
using Game.Menus;

namespace Game.Tests.Interface;

/// <summary>The loading screen around a drive in a window: up while play loads, gone once the main menu is back.</summary>
public sealed class LoadingOverMenuTests : IDisposable
{
    private GameUi game = null!;

    public void Dispose() => game.Dispose();

    private static GameState State => GameStateManager.Instance.CurrentState;

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Timed out waiting for: " + what);
            game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The longest the screen may stay once the menu is up: the menu's completion delay, the hide delay and a fade.</summary>
    private static float MenuBound => GameMenuController.LoadingCompletionDelay + LoadingSceneManager.HideDelay + 0.5f;

    private bool Covered => game.LoadingScreen.IsVisible || UIManager.GetScreen<OverlayLoadingScreen>()!.IsVisible;

    /// <param name="byOption">Offline play started by the developer option at start-up, else from the ready menu.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoadingScreenIsGoneOnceTheMenuIsBackFromAnOfflineDrive(bool byOption)
    {
        game = new GameUi(withMenu: true, extraArgs: byOption ? [OfflineGameMode.StartOption] : null);
        if (!byOption)
        {
            StepUntil(() => State == GameState.MainMenu, "the first menu");
            game.Wait(MenuBound);
            Assert.False(Covered, "the first menu is uncovered");
            Assert.True(OfflineGameMode.StartOfflineGameMode());
        }
        StepUntil(() => game.LoadingScreen.IsVisible, "the loading screen over the start of play");
        StepUntil(() => State == GameState.Gameplay && !game.Loading.HasActiveOperations(), "play");
        game.Wait(LoadingSceneManager.HideDelay + 0.5f);
        Assert.False(Covered, "the drive is uncovered");

        GameplayManager.ExitToMainMenu();
        StepUntil(() => State == GameState.MainMenu && GameMenuController.Instance?.mainMenuPanel is { IsVisible: true }, "the menu again");
        // Back from play the menu is there at once: the screen goes after the loading manager's own hide delay.
        game.Wait(LoadingSceneManager.HideDelay + 0.5f);

        Assert.False(Covered, "the menu is uncovered");
        Assert.False(game.Loading.HasActiveOperations(), string.Join(", ", game.Loading.GetActiveOperationsInfo()));
    }
}
