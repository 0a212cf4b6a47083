namespace Engine.Web;

/// <summary>How a <see cref="WebRequest"/> ended, or that it has not yet.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent, or still waiting for its answer.</summary>
    InProgress,

    /// <summary>The transfer completed with a 2xx status.</summary>
    Success,

    /// <summary>No answer came: refused or broken connection, unknown host, or the time-out ran out.</summary>
    ConnectionError,

    /// <summary>An answer came with a status outside 2xx; its body is still in <see cref="WebRequest.Text"/>.</summary>
    ProtocolError,

    /// <summary>Ended by <see cref="WebRequest.Abort"/> (or by stopping the routine that waited on it); its answer is dropped.</summary>
    Aborted,
}
