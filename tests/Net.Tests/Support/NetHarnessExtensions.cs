using System.Numerics;
using Engine.Objects;
using Net.Connections;
using Net.Objects;

namespace Net.Tests.Support;

/// <summary>Shortcuts for finding an object's copies and spawning probes.</summary>
internal static class NetHarnessExtensions
{
    /// <summary>The copy of server object <paramref name="objectId"/> on <paramref name="client"/>, or null.</summary>
    public static Probe? CopyOf(this NetworkManager client, int objectId) =>
        client.ClientManager.Objects.GetValueOrDefault(objectId)?.GetComponent<Probe>();

    public static NetworkConnection ServerSideOf(this NetHarness net, NetworkManager client) =>
        net.Server.ServerManager.Clients[client.ClientManager.Connection!.ClientId];

    /// <summary>Builds a probe from its template, lets <paramref name="beforeSpawn"/> set it up, and spawns it.</summary>
    public static Probe SpawnProbe(this NetHarness net, NetworkConnection? owner, Action<Probe>? beforeSpawn = null, Vector3 position = default)
    {
        var go = EngineObject.Instantiate(net.Templates.Get("Probe")!, position, Quaternion.Identity);
        var probe = go.GetComponent<Probe>()!;
        beforeSpawn?.Invoke(probe);
        net.Server.ServerManager.Spawn(go, owner);
        return probe;
    }

    public static void AddProbeTemplate(this SpawnableTemplates templates) => templates.Add("Probe", go => go.AddComponent<Probe>());
}
