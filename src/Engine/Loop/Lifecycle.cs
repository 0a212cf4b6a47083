/*
 * Moves each component through Awake, OnEnable, Start and OnDisable, with flags kept on the
 * component so that a callback is not repeated for a state already reached. Changes of activity or
 * Enabled run their callbacks at once, except on objects staged under a suspension, which are
 * passed over until the outermost handle is disposed and the batch is activated. Start is only
 * queued by these paths; RunPendingStarts drains the queue later.
 */
using Engine.Logging;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>
/// Runs the creation, enable, start and disable callbacks at the right moments. Creation and enable run
/// synchronously when an object first becomes active, parent first and each object's components in order; while
/// activation is suspended (a scene or template being built) new objects wait until the whole tree exists.
/// </summary>
internal sealed class Lifecycle(EngineWorld world)
{
    /// <summary>
    /// Bounds one call when Starts keep queuing more components; what remains waits for the next
    /// call.
    /// </summary>
    private const int MaxStartPasses = 16;

    private readonly List<GameObject> staged = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startSnapshot = new();
    private int suspendDepth;

    public IDisposable SuspendActivation()
    {
        suspendDepth++;
        return new Resume(this);
    }

    public void OnObjectCreated(GameObject go)
    {
        if (suspendDepth == 0) return;
        go.staged = true;
        staged.Add(go);
    }

    public void OnComponentAdded(Component c)
    {
        if (c.GameObject.staged || !c.GameObject.ActiveInHierarchy) return;
        Wake(c);
    }

    public void OnActiveChanged(GameObject go, bool wasActive)
    {
        if (go.staged) return;
        bool isActive = go.ActiveInHierarchy;
        if (isActive && !wasActive) ActivateSubtree(go);
        else if (!isActive && wasActive) DeactivateSubtree(go);
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.Destroyed || c.GameObject.staged || !c.awakened) return;
        if (c.Enabled && !c.liveEnabled && c.GameObject.ActiveInHierarchy)
        {
            // Set before the callback, so an OnEnable that switches Enabled off again is compared
            // with the new state.
            c.liveEnabled = true;
            Call(c, c.OnEnable, "OnEnable");
            QueueStart(c);
        }
        else if (!c.Enabled && c.liveEnabled)
        {
            c.liveEnabled = false;
            Call(c, c.OnDisable, "OnDisable");
        }
    }

    /// <summary>Runs <c>Start</c> on every enabled component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        for (int pass = 0; pass < MaxStartPasses && pendingStarts.Count > 0; pass++)
        {
            // Start may queue more components, so each pass walks a snapshot while the live list
            // collects the next pass.
            startSnapshot.Clear();
            startSnapshot.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startSnapshot)
            {
                c.startQueued = false;
                // A component disabled while queued is dropped here; enabling it later queues it
                // again.
                if (c.Destroyed || c.started || !c.liveEnabled) continue;
                c.started = true;
                Call(c, c.Start, "Start");
            }
        }
    }

    /// <summary>Disable callbacks over a subtree that is going away; routines of its components end.</summary>
    public void DeactivateSubtree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (!c.liveEnabled) continue;
            c.liveEnabled = false;
            Call(c, c.OnDisable, "OnDisable");
        }
        world.Routines.StopAllOf(go);
        foreach (var child in go.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf) DeactivateSubtree(child.GameObject);
    }

    /// <summary>
    /// An exception is logged and swallowed, so one failing callback does not keep the remaining
    /// components or children from theirs.
    /// </summary>
    public static void Call(Component c, Action callback, string name)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"{c.GetType().Name}.{name} on '{c.Name}'");
        }
    }

    private void ActivateSubtree(GameObject go)
    {
        if (go.Destroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.components.ToArray())
        {
            if (c.Destroyed || c.GameObject != go) continue;
            Wake(c);
            // A callback that deactivates the object ends the walk, leaving later components to
            // wake at its next activation.
            if (!go.ActiveInHierarchy) return;
        }
        foreach (var child in go.Transform.children.ToArray()) ActivateSubtree(child.GameObject);
    }

    private void Wake(Component c)
    {
        if (c is Transform) return;
        if (!c.awakened)
        {
            c.awakened = true;
            Call(c, c.Awake, "Awake");
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.liveEnabled)
        {
            c.liveEnabled = true;
            Call(c, c.OnEnable, "OnEnable");
        }
        // Queued even when disabled, since RunPendingStarts checks liveEnabled itself.
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    private void EndSuspension()
    {
        // With two handles open, the first Dispose only lowers the depth to 1; the last one
        // activates.
        if (--suspendDepth > 0) return;
        var batch = staged.ToArray();
        staged.Clear();
        var inBatch = new HashSet<GameObject>(batch);
        // All flags are cleared before any callback runs, because a callback may switch another
        // object of the batch, and OnActiveChanged ignores staged ones.
        foreach (var go in batch) go.staged = false;
        foreach (var go in batch)
        {
            var parent = go.Transform.Parent;
            // A parent in the batch reaches this object through its own ActivateSubtree, which
            // keeps parents first.
            if (parent is not null && inBatch.Contains(parent.GameObject)) continue;
            ActivateSubtree(go);
        }
    }

    private sealed class Resume(Lifecycle owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would end another holder's
            // suspension early.
            if (done) return;
            done = true;
            owner.EndSuspension();
        }
    }
}
