using Game.Multiplayer;
using Net;
using Net.Authenticating;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

/// <summary>A client-side authenticator that sends exactly the requests it is given (none when silent) and keeps the answers.</summary>
internal sealed class ScriptedClientAuthenticator : Authenticator
{
    public List<AuthRequestBroadcast> Requests { get; } = new();

    public List<AuthResponseBroadcast> Responses { get; } = new();

    public override void InitializeOnce(NetworkManager manager)
    {
        base.InitializeOnce(manager);
        NetRecordWriters.InitializeOnce();
        manager.ClientManager.RegisterBroadcast<AuthResponseBroadcast>(Responses.Add);
        manager.ClientManager.OnClientConnectionState += state =>
        {
            if (state != LocalConnectionState.Started) return;
            foreach (var request in Requests) manager.ClientManager.Broadcast(request);
        };
    }
}
