/*
 * Keeps one list of routines, each holding a stack of enumerators and the object it last yielded
 * as its wait. Start runs a body at once up to its first wait; after that, the three phase methods
 * go through Step, which tests each wait and calls Advance on the routines that are ready.
 * Stopping or finishing only clears IsRunning, and the sweep at the end of Step takes ended
 * routines off the list. Exceptions from bodies, conditions and disposals are logged, so one
 * failing routine does not halt the others.
 */
using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Steps the routines of one world in the main loop's routine, fixed-step and end-of-frame phases.</summary>
internal sealed class RoutineScheduler(FrameTime time)
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> snapshot = new();

    /// <summary>
    /// Includes routines that have ended since the last sweep in Step.
    /// </summary>
    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{owner.Name}' is inactive or destroyed");
            routine.IsRunning = false;
            return routine;
        }
        routines.Add(routine);
        // Runs the body before returning, so the caller may get a routine that has already
        // finished.
        Advance(routine);
        return routine;
    }

    /// <summary>Ends the routine; a wait it was on that owns something (a web request) is disposed, so it ends too.</summary>
    public void Stop(Routine routine)
    {
        routine.IsRunning = false;
        // When a routine stops itself inside its own step, Advance sees IsRunning false after
        // MoveNext and returns before it would pop this emptied stack.
        routine.stack.Clear();
        DisposeWait(routine);
        routine.DisposeOwned(e => Debug.LogException(e, $"stopping a routine of '{routine.Owner.Name}'"));
    }

    private static void DisposeWait(Routine routine)
    {
        // Only the engine's own waits: a yielded Task is IDisposable too, and is not the routine's to dispose.
        if (routine.wait is not (CustomYieldInstruction and IDisposable owned)) return;
        routine.wait = null;
        try
        {
            owned.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"stopping a routine of '{routine.Owner.Name}'");
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) Stop(r);
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var r in routines)
            if (r.Owner.GameObject == go) Stop(r);
    }

    /// <summary>Resumes routines whose frame, time, condition or operation wait is over.</summary>
    public void StepFrame() => Step(r => r.wait is not WaitForFixedUpdate and not WaitForEndOfFrame && IsReady(r));

    public void StepFixed() => Step(r => r.wait is WaitForFixedUpdate);

    public void StepEndOfFrame() => Step(r => r.wait is WaitForEndOfFrame);

    private void Step(Func<Routine, bool> ready)
    {
        snapshot.Clear();
        // Bodies may start routines, which adds to the list during the loop; the copy keeps
        // enumeration valid, and newcomers are first considered in the next Step.
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning) continue;
            if (r.Owner.Destroyed) { Stop(r); continue; }
            if (ready(r)) Advance(r);
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    private bool IsReady(Routine r)
    {
        switch (r.wait)
        {
            case null:
                // A routine that yields null in frame 10 is not ready again until FrameCount is
                // 11, even if StepFrame runs later in frame 10.
                return r.lastStepFrame < time.FrameCount;
            case WaitForSeconds:
                return time.Time >= r.waitUntil;
            case WaitForSecondsRealtime:
                return time.UnscaledTime >= r.waitUntil;
            case WaitUntil until:
                return Check(r, until.Condition, true);
            case WaitWhile whileWait:
                return Check(r, whileWait.Condition, false);
            case Task task:
                // Also true for a faulted or cancelled task, so the routine resumes then too.
                return task.IsCompleted;
            case CustomYieldInstruction custom:
                return !custom.KeepWaiting;
            default:
                return r.lastStepFrame < time.FrameCount;
        }
    }

    /// <summary>
    /// A throwing condition ends the routine; returning false keeps Step from advancing it.
    /// </summary>
    private static bool Check(Routine r, Func<bool> condition, bool resumeWhen)
    {
        try
        {
            return condition() == resumeWhen;
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"routine wait of '{r.Owner.Name}'");
            r.IsRunning = false;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        r.lastStepFrame = time.FrameCount;
        r.wait = null;
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            // A body can start another routine, nesting Advance; the outer routine is put back
            // afterwards.
            var outer = Routine.Stepping;
            Routine.Stepping = r;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"routine of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
                Stop(r);
                return;
            }
            finally
            {
                Routine.Stepping = outer;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The nested enumerator runs in this same pass, and once it is popped its parent
                // continues without losing a frame.
                r.stack.Push(nested);
                continue;
            }
            r.wait = yielded;
            // The deadline is fixed at the yield: 2 seconds yielded at time 5 gives 7, which
            // IsReady compares against the same clock.
            r.waitUntil = yielded switch
            {
                WaitForSeconds s => time.Time + s.Seconds,
                WaitForSecondsRealtime s => time.UnscaledTime + s.Seconds,
                _ => 0,
            };
            return;
        }
        r.IsRunning = false;
    }
}
