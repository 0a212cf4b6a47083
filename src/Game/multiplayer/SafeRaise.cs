/*
 * Walks the delegate's invocation list and calls each handler in its own try block, synchronously
 * and in subscription order, with overloads for zero, one and two arguments.
 */
using Engine.Logging;

namespace Game.Multiplayer;

/// <summary>Raises an event handler by handler, so one throwing subscriber is logged and the others still run.</summary>
internal static class SafeRaise
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        // The list is fixed once the raise begins: if the first handler unsubscribes the second,
        // the second is still called this time. A null delegate, meaning no subscribers, has
        // already returned.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(arg); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)handler)(arg1, arg2); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }
}
