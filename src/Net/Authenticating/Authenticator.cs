using Engine.Objects;
using Net.Connections;

namespace Net.Authenticating;

/// <summary>
/// The admission hook, placed on the network manager's object (one instance serves both sides of a host). The
/// server tells it of each new connection; it decides, usually after a broadcast exchange, and reports through
/// <see cref="PassResult"/>. A pass authenticates the connection (and spawns its player template); a failure
/// disconnects it. A connection that gets no result in time is dropped by the server.
/// </summary>
public abstract class Authenticator : Component
{
    public NetworkManager? NetworkManager { get; private set; }

    /// <summary>The framework's hook: (connection, passed), raised on the server.</summary>
    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Called once by the manager before its first start; register broadcasts and follow states here.</summary>
    public virtual void InitializeOnce(NetworkManager manager) => NetworkManager = manager;

    /// <summary>A client connected to the server and waits to be judged; the server side of the handshake starts here.</summary>
    public virtual void OnRemoteConnection(NetworkConnection connection) { }

    /// <summary>Reports the judgement of <paramref name="connection"/> to the framework.</summary>
    protected void PassResult(NetworkConnection connection, bool passed) => OnAuthenticationResult?.Invoke(connection, passed);
}
