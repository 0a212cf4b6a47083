using System.Collections;
using Engine.Objects;

namespace Engine.Routines;

/// <summary>
/// A running frame-stepped routine. Yield null for the next frame, one of the wait types, a <see cref="Task"/>,
/// another routine or a nested enumerator. It ends when it finishes, is stopped, throws, or its owner goes away.
/// </summary>
public sealed class Routine : CustomYieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double waitUntil;
    internal int lastStepFrame = -1;
    private List<IDisposable>? owned;

    /// <summary>The routine whose step runs on this thread now, or null between steps.</summary>
    [ThreadStatic]
    internal static Routine? Stepping;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public override bool KeepWaiting => IsRunning;

    /// <summary>
    /// Ties <paramref name="resource"/> (a web request sent during this routine's step) to the routine: stopping
    /// the routine disposes it, whatever the routine waits on at that moment.
    /// </summary>
    internal void Own(IDisposable resource, Func<IDisposable, bool> finished)
    {
        owned ??= new List<IDisposable>();
        owned.RemoveAll(o => finished(o));
        owned.Add(resource);
    }

    /// <summary>Disposes what the routine owns; called once when it is stopped.</summary>
    internal void DisposeOwned(Action<Exception> report)
    {
        if (owned is null) return;
        var list = owned;
        owned = null;
        foreach (var resource in list)
        {
            try { resource.Dispose(); }
            catch (Exception e) { report(e); }
        }
    }
}
