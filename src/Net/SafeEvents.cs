/*
 * Each Raise overload walks the delegate's invocation list and calls the subscribers one at a
 * time, in subscription order, on the caller's thread. A null delegate, meaning no subscribers,
 * does nothing.
 */
using Engine.Logging;

namespace Net;

/// <summary>Raises an event handler by handler, so one throwing subscriber is logged and the others still run.</summary>
internal static class SafeEvents
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            // The try sits inside the loop: invoking the combined delegate directly would stop at
            // the first subscriber that throws.
            try { ((Action)h)(); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(arg); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)h)(arg1, arg2); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }
}
