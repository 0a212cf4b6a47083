namespace Net.Rpcs;

/// <summary>Which way a call travels.</summary>
public enum RpcKind
{
    /// <summary>From a client to the server.</summary>
    Server,

    /// <summary>From the server to every observer of the object.</summary>
    Observers,

    /// <summary>From the server to one connection.</summary>
    Target,
}
