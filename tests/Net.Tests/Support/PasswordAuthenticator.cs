/*
 * Decides admission by comparing the password in a client's Hello with Password. InitializeOnce
 * wires both roles on one manager: the server side handles Hello, and the client side sends it
 * once its connection starts. OnHello hands the verdict to PassResult.
 */
using Net.Authenticating;
using Net.Connections;
using Net.Transporting;

namespace Net.Tests.Support;

/// <summary>Admits a client whose <see cref="Hello"/> carries the password; never answers when told to stay silent.</summary>
internal sealed class PasswordAuthenticator : Authenticator
{
    public string Password { get; set; } = "open sesame";

    /// <summary>What this manager's own client sends.</summary>
    public string? ClientPassword { get; set; } = "open sesame";

    public bool Silent { get; set; }

    public List<NetworkConnection> NewConnections { get; } = new();

    public override void InitializeOnce(NetworkManager manager)
    {
        base.InitializeOnce(manager);
        Hello.Register();
        // The sender is not authenticated yet when Hello arrives, so the handler must accept it in
        // that state.
        manager.ServerManager.RegisterBroadcast<Hello>(OnHello, requireAuthentication: false);
        manager.ClientManager.OnClientConnectionState += state =>
        {
            if (state == LocalConnectionState.Started) manager.ClientManager.Broadcast(new Hello(ClientPassword));
        };
    }

    public override void OnRemoteConnection(NetworkConnection connection) => NewConnections.Add(connection);

    private void OnHello(NetworkConnection connection, Hello hello)
    {
        if (!Silent) PassResult(connection, hello.Password == Password);
    }
}
