using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

/// <summary>
/// A room for the vehicle sync: a dedicated server and clients of their own on 127.0.0.1, all in this one process
/// and one physics world, each peer's copies on a layer of their own (<see cref="PeerLayers"/>) so the copies of one
/// vehicle never push each other.
/// </summary>
internal sealed class VehicleSyncRoom : IDisposable
{
    public const string Truck = "Truck_" + TestTrucks.SixByFour;

    private readonly PeerLayers layers = new();

    public VehicleSyncRoom()
    {
        TestTrucks.FlatGround();
        Server = Room.StartServer();
        layers.Add(Server);
    }

    public RoomHarness Room { get; } = new();

    public NetworkManager Server { get; }

    /// <summary>A client admitted to the room, its copies isolated from everyone else's.</summary>
    public NetworkManager Join(string name)
    {
        var client = Room.Connect(name, "uid-" + name.ToLowerInvariant());
        layers.Add(client);
        return client;
    }

    /// <summary>Spawns <paramref name="template"/> for <paramref name="owner"/> and waits for the copies of <paramref name="seenBy"/>.</summary>
    public NetworkObject Spawn(string template, NetworkManager owner, Vector3 position, params NetworkManager[] seenBy)
    {
        var spawned = Server.ServerManager.Spawn(template, position, Quaternion.Identity, Room.ServerSideOf(owner))!;
        layers.Separate(spawned.GameObject, Server);
        WaitForCopy(spawned, owner);
        foreach (var client in seenBy) WaitForCopy(spawned, client);
        return spawned;
    }

    /// <summary>Waits for <paramref name="client"/>'s copy of <paramref name="spawned"/> and puts it on the client's layer.</summary>
    public T WaitForCopy<T>(NetworkObject spawned, NetworkManager client) where T : Component
    {
        WaitForCopy(spawned, client);
        return CopyOf<T>(spawned, client);
    }

    public static T CopyOf<T>(NetworkObject spawned, NetworkManager client) where T : Component =>
        client.ClientManager.Objects[spawned.ObjectId].GetComponent<T>()!;

    public void Dispose() => Room.Dispose();

    private void WaitForCopy(NetworkObject spawned, NetworkManager client)
    {
        Room.StepUntil(() => client.ClientManager.Objects.ContainsKey(spawned.ObjectId), $"{client.Name}'s copy of {spawned.Name}");
        layers.Separate(client.ClientManager.Objects[spawned.ObjectId].GameObject, client);
    }
}
