using Engine.Objects;

namespace Game.Hosting.Backend;

/// <summary>
/// The dedicated server's backend registration in the first scene: <see cref="HostBackendGameServer"/> with the
/// settings' backend address and server key, and <see cref="EdgegapServer"/> beside it, which deletes the
/// deployment and quits once the room has stood empty.
/// </summary>
public static class BackendGameServerSetup
{
    public static HostBackendGameServer Build()
    {
        var holder = new GameObject("BackendGameServer");
        var server = holder.AddComponent<HostBackendGameServer>();
        var settings = OnlineSettings.Current;
        server.backendUrl = settings.backendUrl;
        server.serverSecretKey = settings.serverSecretKey;
        var edgegap = holder.AddComponent<EdgegapServer>();
        server.OnNoPlayersEvent += edgegap.DeleteDeploymentAndQuit;
        EngineObject.DontDestroyOnLoad(holder);
        return server;
    }
}
