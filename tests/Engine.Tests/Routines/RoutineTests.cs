/*
 * Checks when routines started on a component advance, what they can wait on and what ends them. A
 * routine runs up to its first yield inside the start call, and later parts run as the world is
 * stepped. Most tests start the same small routine, which writes a mark before and after one wait,
 * and then read the marks or the running flag. The last test covers async code, whose continuation
 * must come back to the main thread within the loop.
 */
using System.Collections;
using Engine.Loop;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly List<string> marks = new();
    private readonly CallRecorder owner;

    public RoutineTests()
    {
        owner = new GameObject("owner").AddComponent<CallRecorder>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// As an iterator, the body does not run when this is called but when the routine is first
    /// advanced. A missing end mark therefore means that the wait never finished or the routine was
    /// stopped.
    /// </summary>
    private IEnumerator Marker(string name, object? wait)
    {
        marks.Add($"{name}:begin");
        yield return wait;
        marks.Add($"{name}:end");
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCallAndNullWaitsOneFrame()
    {
        owner.StartRoutine(Marker("r", null));
        Assert.Equal(["r:begin"], marks);
        world.Step();
        Assert.Equal(["r:begin", "r:end"], marks);
    }

    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroAndUnscaledOnesDoNot()
    {
        Time.TimeScale = 0f;
        var scaled = owner.StartRoutine(Marker("scaled", new WaitForSeconds(0.5f)));
        var unscaled = owner.StartRoutine(Marker("unscaled", new WaitForSecondsRealtime(0.5f)));
        // Ten frames of 0.1 s make one second of real time, enough for the unscaled wait, while
        // scaled time stands still.
        world.StepFrames(10, 0.1f);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);

        Time.TimeScale = 1f;
        // Four frames add 0.4 s of scaled time, short of 0.5, which proves the frames at scale
        // zero counted for nothing; two more bring 0.6 s.
        world.StepFrames(4, 0.1f);
        Assert.True(scaled.IsRunning);
        world.StepFrames(2, 0.1f);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void ADestroyedOwnerEndsItsRoutines()
    {
        var routine = owner.StartRoutine(Marker("r", new WaitForSeconds(1f)));
        EngineObject.Destroy(owner.GameObject);
        world.StepFrames(120);
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("r:end", marks);
    }

    [Fact]
    public void DeactivatingTheOwnerEndsItsRoutinesButDisablingTheComponentDoesNot()
    {
        // This run also shows that ten frames are enough to finish a 0.1 s wait, so the missing
        // end mark further down must come from the deactivation.
        var kept = owner.StartRoutine(Marker("kept", new WaitForSeconds(0.1f)));
        owner.Enabled = false;
        world.StepFrames(10);
        Assert.False(kept.IsRunning);
        Assert.Contains("kept:end", marks);

        owner.Enabled = true;
        var stopped = owner.StartRoutine(Marker("stopped", new WaitForSeconds(0.1f)));
        owner.GameObject.SetActive(false);
        world.StepFrames(10);
        Assert.False(stopped.IsRunning);
        Assert.DoesNotContain("stopped:end", marks);
    }

    [Fact]
    public void ConditionsNestedRoutinesAndStopsBehave()
    {
        bool gate = false;
        IEnumerator Outer()
        {
            marks.Add("outer:begin");
            yield return new WaitUntil(() => gate);
            // Yielding an iterator runs it as a nested routine, and the outer one goes on only
            // after it has finished, so the inner marks fall between the outer ones.
            yield return Marker("inner", null);
            marks.Add("outer:end");
        }
        owner.StartRoutine(Outer());
        world.StepFrames(3);
        Assert.Equal(["outer:begin"], marks);
        gate = true;
        world.StepFrames(3);
        Assert.Equal(["outer:begin", "inner:begin", "inner:end", "outer:end"], marks);

        var doomed = owner.StartRoutine(Marker("doomed", new WaitForSeconds(0.1f)));
        owner.StopRoutine(doomed);
        world.StepFrames(20);
        Assert.DoesNotContain("doomed:end", marks);
    }

    [Fact]
    public void StoppingDisposesTheEngineWaitItOwnsButLeavesAYieldedTaskAlone()
    {
        // Task.Dispose throws on an unfinished task, so a stop that tried to dispose the yielded
        // task could leave an error in this log.
        using var log = new Engine.Logging.LogCapture();
        var pending = new TaskCompletionSource();
        var owned = new DisposableWait();
        var onTask = owner.StartRoutine(Marker("task", pending.Task));
        var onWait = owner.StartRoutine(Marker("wait", owned));
        owner.StopRoutine(onTask);
        owner.StopRoutine(onWait);
        Assert.True(owned.Disposed);
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        // Finishing the task after the stop must not bring the routine back to life.
        pending.SetResult();
        world.StepFrames(2);
        Assert.DoesNotContain("task:end", marks);
    }

    private sealed class DisposableWait : CustomYieldInstruction, IDisposable
    {
        public bool Disposed { get; private set; }

        /// <summary>
        /// It never lets go by itself, so only the stop can end this wait.
        /// </summary>
        public override bool KeepWaiting => true;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void FixedStepWaitsResumeAfterAPhysicsStep()
    {
        owner.StartRoutine(Marker("fixed", WaitForFixedUpdate.Instance));
        // A frame of 0.005 s is too short to bring a physics step; the next 0.02 s is enough for
        // one, and the routine resumes in that same frame.
        world.Step(0.005f);
        Assert.DoesNotContain("fixed:end", marks);
        world.Step(0.02f);
        Assert.Contains("fixed:end", marks);
    }

    [Fact]
    public void AsyncContinuationsComeBackToTheMainThreadInsideTheLoop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var release = new TaskCompletionSource();
        int? continuedOn = null;
        int frameSeen = -1;
        owner.OnUpdate = self =>
        {
            // Starts the async method once, in the first frame only; without the check a new one
            // would begin in each update.
            if (Time.FrameCount != 1) return;
            _ = Continue();
        };
        async Task Continue()
        {
            await release.Task;
            continuedOn = Environment.CurrentManagedThreadId;
            frameSeen = Time.FrameCount;
        }
        world.Step();
        var other = new Thread(() => release.SetResult());
        other.Start();
        // Joining makes sure the result has been set before the check. The continuation is still
        // pending then, so it was queued for the loop and did not run on the other thread.
        other.Join();
        Assert.Null(continuedOn);
        world.Step();
        Assert.Equal(mainThread, continuedOn);
        Assert.Equal(2, frameSeen);
    }
}
