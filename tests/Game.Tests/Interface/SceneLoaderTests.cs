/*
 * Checks SceneLoader, which loads a scene over several frames and reports through static events,
 * and the loading operation that LoadingSceneHelper wraps around a scene load. The scene "map" is
 * registered first with a trivial builder; the tests then advance the game and compare the
 * loader's state and events at fixed moments.
 */
using Engine.Objects;
using Engine.Scenes;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly GameUi game = new();

    public SceneLoaderTests()
    {
        SceneManager.Register("map", _ => new GameObject("Road"));
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_loader_reports_start_progress_and_completion_then_rests()
    {
        var events = new List<string>();
        var progress = new List<float>();
        // Both handlers are attached before the load, so a start reported during the call is not
        // missed.
        SceneLoader.OnSceneLoadStart += (name, mode) => events.Add($"start {name} {mode}");
        SceneLoader.OnSceneLoadComplete += (name, mode) => events.Add($"complete {name} {mode}");

        SceneLoader.LoadSceneAsync("map", LoadSceneMode.Additive);
        SceneLoader.OnLoadingProgress.AddListener(progress.Add);
        Assert.True(SceneLoader.IsLoadingScene);
        game.Wait(1f);
        Assert.NotNull(SceneManager.GetSceneByName("map"));
        // The scene is already in after one second, yet the loader stays busy for a while longer;
        // code waiting on IsLoadingScene resumes later than the scene appears.
        Assert.True(SceneLoader.IsLoadingScene);
        game.Wait(0.6f);
        Assert.Equal((false, 1f), (SceneLoader.IsLoadingScene, SceneLoader.LoadingProgress));
        // The progress rests at 1 for a time after completion and then returns to 0, ready for the
        // next load.
        game.Wait(1.1f);

        Assert.Equal(new[] { "start map Additive", "complete map Additive" }, events);
        Assert.NotEmpty(progress);
        // Listeners see at most 0.9; the final 1 shows only in the LoadingProgress property.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0f, SceneLoader.LoadingProgress);
        Assert.True(ServiceLocator.Get<SceneLoader>().GameObject.Scene.IsPersistent);
    }

    [Fact]
    public void A_scene_load_operation_describes_itself_and_completes_with_the_scene()
    {
        LoadingSceneHelper.LoadScene("map", LoadSceneMode.Additive);
        var operation = LoadingSceneHelper.GetOperation("loadingScene")!;
        Assert.Equal("Loading scene: map (Additive)", operation.GetDescription());

        // A few frames are enough for the operation to complete and its monitor to remove it.
        game.Step(4);

        Assert.Null(LoadingSceneHelper.GetOperation("loadingScene"));
        Assert.NotNull(SceneManager.GetSceneByName("map"));
    }
}
