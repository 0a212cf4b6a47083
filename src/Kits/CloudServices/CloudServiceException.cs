namespace Kits.CloudServices;

/// <summary>
/// A call to one of the cloud services failed: the service answered with an error, or could not be reached in time
/// (<see cref="Status"/> 0, <see cref="Code"/> "Unreachable"). The message never carries a token or a credential.
/// </summary>
public abstract class CloudServiceException : Exception
{
    /// <summary>The code of a time-out or a refused connection.</summary>
    public const string UnreachableCode = "Unreachable";

    protected CloudServiceException(int status, string code, string message, Exception? inner)
        : base(message, inner)
    {
        Status = status;
        Code = code;
    }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int Status { get; }

    /// <summary>The service's error code ("LobbyFull", "NotFound", ...), or <see cref="UnreachableCode"/>.</summary>
    public string Code { get; }

    /// <summary>True when no answer came (time-out, refused connection, broken reply).</summary>
    public bool IsUnreachable => Status == 0;
}

/// <summary>A sign-in call failed.</summary>
public sealed class AuthenticationServiceException(int status, string code, string message, Exception? inner = null)
    : CloudServiceException(status, code, message, inner);

/// <summary>A lobby call failed (create, get, join, remove player, heartbeat, query).</summary>
public sealed class LobbyServiceException(int status, string code, string message, Exception? inner = null)
    : CloudServiceException(status, code, message, inner);

/// <summary>A relay call failed (allocation, join code, join), or an allocation has no endpoint of a type.</summary>
public sealed class RelayServiceException(int status, string code, string message, Exception? inner = null)
    : CloudServiceException(status, code, message, inner);
