namespace Cloud.Backend;

/// <summary>The life of a room: deploying until its server registers, ready while it heartbeats, failed, or removed from the list.</summary>
public static class BackendRoomStatus
{
    public const string Deploying = "DEPLOYING";
    public const string Ready = "READY";
    public const string Failed = "FAILED";

    /// <summary>Its server took it off the list; the record stays until the process ends or falls silent.</summary>
    public const string Removed = "REMOVED";

    /// <summary>Its deployment was deleted: the server has <see cref="BackendRoomStore.QuitGrace"/> to quit by itself before it is stopped.</summary>
    public const string Deleted = "DELETED";
}
