using Engine.Routines;

namespace Engine.Scenes;

/// <summary>Something that completes over frames: progress 0..1, a done flag and a completion event. A routine can yield it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed, or null. A failed operation is still done, so nothing waits forever.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Called once when done; a handler added after completion is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
