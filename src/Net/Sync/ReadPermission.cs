namespace Net.Sync;

/// <summary>Who receives a synchronized value.</summary>
public enum ReadPermission
{
    /// <summary>Every connection that observes the object.</summary>
    Observers,

    /// <summary>Only the object's owner (the server always has it).</summary>
    OwnerOnly,
}
