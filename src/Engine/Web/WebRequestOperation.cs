using Engine.Routines;

namespace Engine.Web;

/// <summary>
/// What <see cref="WebRequest.Send"/> returns: a routine waits on it with <c>yield return</c> until the request is
/// done. A routine stopped while it waits disposes this wait, which aborts the request.
/// </summary>
public sealed class WebRequestOperation : CustomYieldInstruction, IDisposable
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request this operation waits for.</summary>
    public WebRequest Request { get; }

    /// <summary>True once the request has ended, however it ended.</summary>
    public bool IsDone => Request.IsDone;

    /// <inheritdoc />
    public override bool KeepWaiting => !Request.IsDone;

    /// <summary>Aborts the request when it has not ended yet (the routine waiting on it was stopped).</summary>
    public void Dispose() => Request.Abort();
}
