/*
 * Checks how LocalSceneManager loads, replaces and forgets the one local scene it keeps beside the
 * other scenes, and how the local loading operation wraps such a load. The constructor registers
 * two tiny scenes, boots the game and gathers the manager's events in one list, where some tests
 * also note completions to check the order. Loads finish only as the game world is stepped, so a
 * test asks for a load and then steps until a condition holds, often through Load.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Core;
using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

public sealed class LocalSceneManagerTests : IDisposable
{
    private const string Road = "TestRoad";
    private const string Yard = "TestYard";
    private readonly GameTestWorld game = new();
    private readonly LogCapture log = new();
    private readonly List<string> events = new();

    public LocalSceneManagerTests()
    {
        // Only registered names can load by name here; "NoSuchScene" is not registered, and the
        // failure test relies on that.
        SceneManager.Register(Road, _ => new GameObject("Road"));
        SceneManager.Register(Yard, _ => new GameObject("Yard"));
        game.Boot();
        game.World.Step();
        // Subscribed after boot and the first step, so the list begins with what the test itself
        // asks for.
        LocalSceneManager.OnStartLoad += name => events.Add("start " + name);
        LocalSceneManager.OnSceneLoad += name => events.Add("loaded " + name);
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so it gives the manager registered at that moment.
    /// </summary>
    private static LocalSceneManager Manager => ServiceLocator.Get<LocalSceneManager>();

    [Fact]
    public void ASceneLoadsBesideTheOthersWithItsEventsAndThenTheCompletion()
    {
        int loadedBefore = SceneManager.SceneCount;

        Manager.LoadScene(Road, () => events.Add("complete"));
        // The start event must come from within LoadScene, since nothing has been stepped yet.
        Assert.Equal(new[] { "start " + Road }, events);
        StepUntil(() => events.Contains("complete"), "the completion");

        Assert.Equal(new[] { "start " + Road, "loaded " + Road, "complete" }, events);
        Assert.Equal(Road, LocalSceneManager.currentLocalSceneName);
        Assert.Equal(Road, Manager.m_currentLocalSceneName);
        Assert.Same(SceneManager.GetSceneByName(Road), LocalSceneManager.currentLocalScene);
        Assert.Equal(loadedBefore + 1, SceneManager.SceneCount);
    }

    [Fact]
    public void LoadingTheCurrentSceneAgainUnloadsItFirst()
    {
        Load(Road);
        // Kept in a variable because the static property will point to the new scene; the handles
        // then tell two loads of the same name apart.
        var first = LocalSceneManager.currentLocalScene!;

        Load(Road);

        Assert.False(first.IsLoaded);
        Assert.NotEqual(first.Handle, LocalSceneManager.currentLocalScene!.Handle);
        Assert.Equal(1, CountLoaded(Road));
    }

    [Fact]
    public void LoadsAskedForTogetherRunInTurnAndNeverLeaveTwoScenesLoaded()
    {
        var completions = new List<string>();
        int most = 0;

        Manager.LoadScene(Road, () => completions.Add(Road));
        Manager.LoadScene(Yard, () => completions.Add(Yard));
        Manager.LoadScene(Road, () => completions.Add(Road + " again"));
        StepUntil(() =>
        {
            // Sampled each time the condition is checked, so an overlap between steps is noticed.
            // A maximum of exactly 1 shows both that a scene was seen and that two never were.
            most = Math.Max(most, CountLoaded(Road) + CountLoaded(Yard));
            return completions.Count == 3;
        }, "three loads");

        Assert.Equal(new[] { Road, Yard, Road + " again" }, completions);
        Assert.Equal(1, most);
        Assert.Equal(Road, LocalSceneManager.currentLocalSceneName);
        Assert.Equal(new[] { "start " + Road, "loaded " + Road, "start " + Yard, "loaded " + Yard, "start " + Road, "loaded " + Road }, events);
    }

    [Fact]
    public void TheSceneUnloadedIsTheOneItLoadedNotAnotherOfTheSameName()
    {
        Load(Road);
        var local = LocalSceneManager.currentLocalScene!;
        // Loaded past the manager, which must not touch it. With two scenes named Road, unloading
        // by name could take the wrong one.
        var other = SceneManager.LoadSceneAsync(Road, LoadSceneMode.Additive);
        StepUntil(() => other.IsDone, "another copy of the scene");

        Load(Yard);

        Assert.False(local.IsLoaded);
        Assert.True(other.Scene!.IsLoaded);
        Assert.Equal(Yard, LocalSceneManager.currentLocalSceneName);
    }

    [Fact]
    public void ASceneThatCannotLoadIsLoggedAndStillCompletes()
    {
        // A scene is loaded first to show that a failed load still removes the previous one and
        // leaves no current scene.
        Load(Road);
        bool completed = false;

        // The completion must come even on failure, or a caller waiting for it would wait forever.
        Manager.LoadScene("NoSuchScene", () => completed = true);
        StepUntil(() => completed, "the completion");

        Assert.Equal("", LocalSceneManager.currentLocalSceneName);
        Assert.Null(LocalSceneManager.currentLocalScene);
        Assert.DoesNotContain("loaded NoSuchScene", events);
        Assert.True(log.Contains("[LocalSceneManager] A cena local 'NoSuchScene' não pôde ser carregada"));
        Assert.Equal(0, CountLoaded(Road));
    }

    [Fact]
    public void TheLocalSceneTakenAwayElsewhereIsNoLongerCurrent()
    {
        Load(Road);

        SceneManager.UnloadSceneAsync(LocalSceneManager.currentLocalScene!);

        // No step follows the unload, so the current scene must already read as empty when the
        // call returns.
        Assert.Equal("", LocalSceneManager.currentLocalSceneName);
        Assert.Null(LocalSceneManager.currentLocalScene);
    }

    [Fact]
    public void TheLocalLoadingOperationWaitsASecondLoadsAndCompletesASecondAfterTheLoad()
    {
        var loading = ServiceLocator.Get<LoadingSceneManager>();

        LoadingSceneHelper.LoadLocalScene(Road);
        Assert.True(loading.TryGetLoadingOperation("loadingLocalScene", out var operation));
        Assert.Equal("Loading additive scene: " + Road, operation.GetDescription());
        // 0.9 s is still inside the one second wait, so not even the start event may have come.
        game.World.StepSeconds(0.9f);
        Assert.Empty(events);
        StepUntil(() => events.Contains("loaded " + Road), "the load");
        // The second wait counts from the load: 0.9 s after it the operation must still be open.
        game.World.StepSeconds(0.9f);
        Assert.False(operation.IsCompleted());
        // The end shows as the operation leaving the loading manager; the reference taken earlier
        // still lets its progress be read.
        StepUntil(() => !loading.TryGetLoadingOperation("loadingLocalScene", out _), "the operation's end");

        Assert.Equal(1f, operation.GetProgress());
        Assert.Equal(Road, LocalSceneManager.currentLocalSceneName);
    }

    [Fact]
    public void AManagerCreatedAgainStartsWithNoCurrentScene()
    {
        Load(Road);

        // The current scene is held in static members that outlast a manager, so a new one has to
        // clear them; the step gives it the chance to start.
        new GameObject("Another").AddComponent<LocalSceneManager>();
        game.World.Step();

        Assert.Equal("", LocalSceneManager.currentLocalSceneName);
    }

    /// <summary>
    /// Returns on completion, which also comes after a failed load, so success has to be checked by
    /// the caller.
    /// </summary>
    private void Load(string sceneName)
    {
        bool done = false;
        Manager.LoadScene(sceneName, () => done = true);
        StepUntil(() => done, "the load of " + sceneName);
    }

    /// <summary>
    /// Goes through the scenes by index, because a lookup by name returns one scene and could not
    /// reveal duplicates.
    /// </summary>
    private static int CountLoaded(string name) =>
        Enumerable.Range(0, SceneManager.SceneCount).Count(i => SceneManager.GetSceneAt(i).Name == name);

    private void StepUntil(Func<bool> condition, string what) => game.StepUntil(condition, what);
}
