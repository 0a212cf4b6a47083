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

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public override bool KeepWaiting => IsRunning;
}
