/*
 * Checks loading and unloading of scenes through the static scene manager, from the request to the
 * event raised on completion. Scenes are registered as builder callbacks under a name; a load
 * request returns an operation, and stepping the world moves that operation forward. A plain scene
 * is built in one go, while a staged one yields its progress after each stage and is built over
 * several frames. The world has to exist before the scenes are registered, which the field
 * initialiser ensures by running ahead of the constructor body.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly List<(string scene, LoadSceneMode mode)> loads = new();

    public SceneLoadingTests()
    {
        SceneManager.Register("menu", _ => new GameObject("menu-object"));
        SceneManager.Register("map", _ => new GameObject("map-object"));
        SceneManager.Register("pause", _ => new GameObject("pause-object"));
        // Records completed loads in order, including the one made by booting, so the tests can
        // check both the mode and that a failed load raised nothing.
        SceneManager.SceneLoaded += (s, m) => loads.Add((s.Name, m));
    }

    public void Dispose() => world.Dispose();

    private void LoadAndWait(string name, LoadSceneMode mode)
    {
        // The frame limit turns a load that never finishes into a failed assertion instead of an
        // endless loop.
        var op = SceneManager.LoadSceneAsync(name, mode);
        for (int i = 0; i < 10 && !op.IsDone; i++) world.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void ASingleLoadDestroysEverythingButTheSurvivors()
    {
        world.Boot("menu");
        var survivor = new GameObject("survivor");
        // The object is created while the menu is active, so without this mark the single load
        // would destroy it along with the menu's own object.
        EngineObject.DontDestroyOnLoad(survivor);
        var menuObject = GameObject.Find("menu-object")!;

        LoadAndWait("map", LoadSceneMode.Single);

        Assert.False(menuObject.IsAlive());
        Assert.True(survivor.IsAlive());
        Assert.Equal("map", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("map-object"));
        Assert.Equal([("menu", LoadSceneMode.Single), ("map", LoadSceneMode.Single)], loads);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheLoadedScenesAndTheActiveOne()
    {
        world.Boot("menu");
        var menuObject = GameObject.Find("menu-object")!;
        LoadAndWait("pause", LoadSceneMode.Additive);

        Assert.True(menuObject.IsAlive());
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(("pause", LoadSceneMode.Additive), loads[^1]);

        var pauseObject = GameObject.Find("pause-object")!;
        // No step follows the unload, so its objects must be gone by the time the call returns.
        SceneManager.UnloadSceneAsync("pause");
        Assert.False(pauseObject.IsAlive());
        Assert.True(menuObject.IsAlive());
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void ALoadTakesFramesAndReportsProgressBeforeItIsDone()
    {
        world.Boot("menu");
        var op = SceneManager.LoadSceneAsync("map", LoadSceneMode.Single);
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        world.Step();
        Assert.False(op.IsDone);
        // After one frame the load has moved but may not pass 0.9; the rest is kept for
        // activation, which comes in the second frame.
        Assert.InRange(op.Progress, 0.01f, 0.9f);
        world.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("map", op.Scene!.Name);
    }

    [Fact]
    public void ActivationWaitsWhileItIsHeldBack()
    {
        world.Boot("menu");
        var op = SceneManager.LoadSceneAsync("map", LoadSceneMode.Additive);
        // Set before any step, while the operation can still be held. Progress then stays at 0.9
        // however many frames pass, and releasing it completes the load in the next one.
        op.AllowSceneActivation = false;
        world.StepFrames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        world.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void AnUnknownSceneFailsAtOnceWithoutHangingItsWaiters()
    {
        using var log = new Engine.Logging.LogCapture();
        world.Boot("menu");
        var op = SceneManager.LoadSceneAsync("nowhere");
        // Checked without a step: the operation is finished from the start and carries an error,
        // so code waiting on it does not wait for ever.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.True(log.Contains("nowhere"));
        world.Step();
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);
    }

    /// <summary>A builder in three stages: one object awake after the first, one after the second, one kept inactive until the last.</summary>
    private static IEnumerable<float> ThreeStages()
    {
        new GameObject("first").AddComponent<WakeProbe>();
        var held = new GameObject("held");
        // Deactivated before the probe is added, because a component added to an active object
        // wakes at once. Its Awake is thus put off until the last stage activates it.
        held.SetActive(false);
        held.AddComponent<WakeProbe>();
        yield return 0.25f;
        new GameObject("second").AddComponent<WakeProbe>();
        yield return 0.75f;
        held.SetActive(true);
    }

    [Fact]
    public void AStagedSceneBuildsAStageAFrameReportingItsOwnProgressAndWakesWhatItHeldAtTheEnd()
    {
        world.Boot("menu");
        // The list is static and outlives each test, so names left by an earlier one must be
        // cleared first.
        WakeProbe.Woken.Clear();
        SceneManager.RegisterStaged("staged", _ => ThreeStages());
        var op = SceneManager.LoadSceneAsync("staged", LoadSceneMode.Additive);

        var seen = new List<string>();
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            world.Step();
            // The names are joined into text each frame, which freezes the list as it was then.
            // The invariant culture keeps the decimal point that the expected strings use.
            seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{op.Progress:0.00}: {string.Join(' ', WakeProbe.Woken)}"));
        }

        // Frames before activation count for nothing; each stage then shows its share, and the held object wakes last.
        Assert.Equal(["0.00: ", "0.25: first", "0.75: first second", "1.00: first second held"], seen);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(("staged", LoadSceneMode.Additive), loads[^1]);
        // Objects made in a later stage must belong to the scene being built, although the menu is
        // still the active one.
        Assert.Equal("staged", GameObject.Find("second")!.Scene!.Name);
    }

    [Fact]
    public void AStagedSceneUnloadedWhileItIsBuiltEndsItsLoadWithAnError()
    {
        world.Boot("menu");
        WakeProbe.Woken.Clear();
        SceneManager.RegisterStaged("staged", _ => ThreeStages());
        var op = SceneManager.LoadSceneAsync("staged", LoadSceneMode.Additive);
        world.Step();
        // The first frame builds nothing and the second runs stage one, so the unload below
        // arrives with two stages still to go.
        world.Step();
        Assert.Equal(["first"], WakeProbe.Woken);

        SceneManager.UnloadSceneAsync("staged");
        world.Step();

        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // The second and held objects never woke, so the builder was not continued after the
        // unload.
        Assert.Equal(["first"], WakeProbe.Woken);
        Assert.DoesNotContain(loads, l => l.scene == "staged");
    }

    private sealed class WakeProbe : Component
    {
        /// <summary>
        /// Static because the builder creates the probes itself and the tests hold no reference to
        /// them.
        /// </summary>
        public static readonly List<string> Woken = new();

        protected internal override void Awake() => Woken.Add(GameObject.Name);
    }
}
