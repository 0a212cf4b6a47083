/*
 * Queues destruction and carries it out in ProcessEndOfFrame, which EngineWorld calls after
 * drawing and the end-of-frame routines. Delayed requests that are due join the queue, which is
 * then emptied in passes through DestroyNow, where the object's type picks the path. Destroying a
 * game object or component raises the hierarchy version, so CallbackOrder rebuilds its lists.
 */
using Engine.Logging;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>
/// Destroys objects: requests wait for the end of the frame (or a delay), then the subtree gets its disable
/// calls, then its destroy calls, and is marked destroyed and removed from its scene.
/// </summary>
internal sealed class Destroyer(EngineWorld world)
{
    /// <summary>
    /// Bounds the work of one frame when OnDestroy calls keep requesting more; what is left stays
    /// queued for the next frame.
    /// </summary>
    private const int MaxPasses = 16;

    private readonly List<EngineObject> queue = new();
    private readonly List<(EngineObject obj, double at)> delayed = new();

    public void Request(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // Due times are in scaled game time: a 2 second delay asked for at 10 falls due at the
            // first frame end at or past 12, and a time scale of 0 holds it back.
            delayed.Add((obj, world.Time.Time + delaySeconds));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        queue.Add(obj);
    }

    /// <summary>Carries out the requests of this frame, and those that requests made during it add.</summary>
    public void ProcessEndOfFrame()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].at > world.Time.Time) continue;
            Request(delayed[i].obj, 0f);
            delayed.RemoveAt(i);
        }
        for (int pass = 0; pass < MaxPasses && queue.Count > 0; pass++)
        {
            // Works on a copy, because callbacks may add to the queue while the batch runs.
            var batch = queue.ToArray();
            queue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case Transform t:
                Debug.LogError($"The transform of '{t.Name}' cannot be destroyed on its own; destroy its object");
                // The refused request is cleared, or the flag would make Request ignore later ones
                // for this transform.
                t.DestroyRequested = false;
                break;
            case GameObject go:
                DestroyObject(go);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.Destroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Already true when an ancestor destroyed earlier marked the whole subtree.
        if (go.Destroyed) return;
        if (go.ActiveInHierarchy && !go.staged) world.Lifecycle.DeactivateSubtree(go);
        CallDestroy(go);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else world.Scenes.RemoveRoot(go);
        // Marking comes after the callbacks, so OnDestroy code still finds its object not marked
        // destroyed.
        MarkDestroyed(go);
        world.OnHierarchyChanged();
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        var go = c.GameObject;
        if (c.liveEnabled)
        {
            // Cleared before the call, so the component already counts as disabled while OnDisable
            // runs.
            c.liveEnabled = false;
            Lifecycle.Call(c, c.OnDisable, "OnDisable");
        }
        if (c.awakened) Lifecycle.Call(c, c.OnDestroy, "OnDestroy");
        world.Routines.StopAll(c);
        c.Destroyed = true;
        go.components.Remove(c);
        world.OnHierarchyChanged();
    }

    private static void CallDestroy(GameObject go)
    {
        // Iterates over copies, since OnDestroy may change the components or children; only
        // components that were awakened get the call.
        foreach (var c in go.components.ToArray())
            if (c.awakened && !c.Destroyed) Lifecycle.Call(c, c.OnDestroy, "OnDestroy");
        foreach (var child in go.Transform.children.ToArray()) CallDestroy(child.GameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        world.Routines.StopAllOf(go);
        foreach (var c in go.components)
        {
            c.Destroyed = true;
            c.liveEnabled = false;
        }
        go.Destroyed = true;
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }
}
