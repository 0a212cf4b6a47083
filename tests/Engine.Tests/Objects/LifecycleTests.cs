/*
 * Pins the order in which components receive their lifecycle calls, from creation through frames
 * to destruction, and also covers object lookup, scene building and templates. Add attaches a
 * CallRecorder that writes "label.Method" lines into the shared journal, and the tests compare
 * that list with the expected one. Some tests clear the journal after a first frame, so that only
 * the calls under test remain. Hooks such as OnUpdate and OnAwake let a recorder act or fail in
 * the middle of a call.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly List<string> journal = new();

    public void Dispose() => world.Dispose();

    private CallRecorder Add(GameObject go, string label)
    {
        // The label has to be handed over before AddComponent, because on an active object Awake
        // and OnEnable are recorded before that call returns.
        CallRecorder.Next = (journal, label);
        return go.AddComponent<CallRecorder>();
    }

    /// <summary>The journal without fixed steps, whose count depends on how frame times add up.</summary>
    private List<string> FrameCalls() => journal.Where(j => !j.EndsWith(".FixedUpdate")).ToList();

    [Fact]
    public void CreationAndEnableRunAtOnceAndStartRunsBeforeTheFirstFrameCall()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        // A frame of 0.01 s is shorter than one fixed step, so no FixedUpdate appears and the
        // whole journal can be compared.
        world.Step(0.01f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatorAtTheDefaultStep()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // With a 0.02 s step, 0.05 s holds two steps and leaves 0.01 s over. The next 0.01 s
        // completes the third step.
        world.Step(0.05f);
        Assert.Equal(2, journal.Count(j => j == "a.FixedUpdate"));
        Assert.True(journal.IndexOf("a.Start") < journal.IndexOf("a.FixedUpdate"));
        world.Step(0.01f);
        Assert.Equal(3, journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void AnInactiveObjectGetsNoCallsUntilActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // Even Awake waits on an inactive object. The recorder stays silent until SetActive(true),
        // then goes through the full sequence.
        Add(go, "a");
        world.StepFrames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        world.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], FrameCalls());
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingDoesNotStartAgain()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        world.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        world.Step();
        // The raw journal is compared here, so FixedUpdate must stop as well. Only the component's
        // own OnDisable is allowed, although it was the parent that was switched off.
        Assert.Equal(["c.OnDisable"], journal);

        parent.SetActive(true);
        world.Step();
        // Neither Awake nor Start comes back: they run once in a component's life, while OnEnable
        // follows each activation.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], FrameCalls());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        world.Step();
        journal.Clear();

        var killer = new GameObject("k").AddComponent<CallRecorder>();
        // Destroy is called in the middle of the frame, during Update. Both objects must still get
        // their LateUpdate before they are taken down, parent before child in each phase.
        killer.OnUpdate = _ => EngineObject.Destroy(parent);
        world.Step();

        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"],
            FrameCalls().Where(j => j[0] is 'p' or 'c'));
        // Destroying does not clear C# references. The variable is still non-null, so code holding
        // one has to ask IsAlive.
        Assert.NotNull(parent);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.DoesNotContain(parent, SceneManager.GetActiveScene().GetRootGameObjects());

        journal.Clear();
        // The killer is still active and calls Destroy on the dead parent once more; this must not
        // bring a second round of calls.
        world.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        var go = new GameObject("a");
        var first = Add(go, "x");
        Add(go, "y");
        world.Step();
        EngineObject.Destroy(first);
        // Outside a frame Destroy only marks the component. It stays alive until the end of the
        // next step.
        Assert.True(first.IsAlive());
        world.Step();
        Assert.False(first.IsAlive());
        Assert.True(go.IsAlive());
        // GetComponent returned the first recorder until now; with that one gone, it finds the
        // second.
        Assert.Equal("y", go.GetComponent<CallRecorder>()!.Label);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var log = new Engine.Logging.LogCapture();
        var bad = Add(new GameObject("bad"), "bad");
        // The failing object is created first, so its exception comes ahead of the good one's
        // Update and must not cut the frame short.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Add(new GameObject("good"), "good");
        world.Step();
        Assert.Contains("good.Update", journal);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void ASceneWakesParentFirstAndComponentsInOrderOnceTheWholeTreeExists()
    {
        // Inside a scene builder, waking is put off until the builder returns. That is why OnAwake
        // can be set after Add here, which would be too late on an active object outside a
        // builder.
        SceneManager.Register("s", _ =>
        {
            var root = new GameObject("root");
            var r1 = Add(root, "root.1");
            // The child does not exist yet when this component is added, but must exist when it wakes.
            r1.OnAwake = self => journal.Add($"children={self.Transform.ChildCount}");
            Add(root, "root.2");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            Add(child, "child");
        });
        world.Boot("s");
        // Each component gets Awake and OnEnable as a pair before the next one wakes, so root.2 is
        // still asleep while root.1 is being enabled.
        Assert.Equal(["root.1.Awake", "children=1", "root.1.OnEnable", "root.2.Awake", "root.2.OnEnable", "child.Awake", "child.OnEnable"], journal);
    }

    [Fact]
    public void FindersSkipInactiveObjectsUnlessAsked()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var rec = hidden.AddComponent<CallRecorder>();

        Assert.Null(root.GetComponentInChildren<CallRecorder>());
        Assert.Same(rec, root.GetComponentInChildren<CallRecorder>(includeInactive: true));
        // Find has no option for inactive objects and returns null for them, whereas the component
        // finders take includeInactive.
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(root, GameObject.Find("root"));
        Assert.Empty(EngineObject.FindObjectsOfType<CallRecorder>());
        Assert.Single(EngineObject.FindObjectsOfType<CallRecorder>(includeInactive: true));
    }

    [Fact]
    public void ATemplateBuildsAtAPoseAndWakesAfterItIsComplete()
    {
        // The builder runs on Instantiate. As in a scene, the root wakes only when it has
        // returned, so the OnAwake hook set here is in time.
        var template = world.Resources.RegisterTemplate("Crate", root =>
        {
            var r = Add(root, "crate");
            r.OnAwake = self => journal.Add($"pos={self.Transform.Position.X}");
            new GameObject("lid").Transform.SetParent(root.Transform, false);
        });
        var parent = new GameObject("shelf");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        // Position is given in world space even with a parent: 12 in the world less the shelf's 10
        // leaves a local x of 2. The pose is in place before Awake, which already reads 12.
        var a = EngineObject.Instantiate(template, new System.Numerics.Vector3(12, 1, 0), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal(["crate.Awake", "pos=12", "crate.OnEnable"], journal);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), a.Transform.LocalPosition);
        Assert.NotNull(a.Transform.Find("lid"));
    }
}
