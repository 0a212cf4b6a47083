/*
 * Checks that vehicles owned by the host reach another player, although the host is server and
 * client in one process and has a single copy of each. The constructor connects the host's own
 * client to its own server and then lets B join. The test moves the host's truck and trailer,
 * steps the room and compares them with B's copies.
 */
using System.Numerics;
using Game.Multiplayer;
using Game.Tests.Trailers;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

/// <summary>A host (a server with its own client, as a player-hosted room runs) and another player B.</summary>
public sealed class HostVehicleSyncTests : IDisposable
{
    private readonly VehicleSyncRoom room = new();
    private readonly NetworkManager host;
    private readonly NetworkManager b;

    public HostVehicleSyncTests()
    {
        host = room.Server;
        var authenticator = host.GetComponent<GameAuthenticator>()!;
        // The identity must be set before the client starts, as admission of the host's own client
        // depends on it.
        authenticator.SetClientData("Hugo", "uid-hugo", "Tests");
        // Points the client side at the port the server really listens on, so that the host
        // connects to itself.
        host.Transport.Port = host.Transport.ServerPort;
        Assert.True(host.ClientManager.StartConnection(), "the host's own client did not start");
        room.Room.StepUntil(() => host.ClientManager.Connection is { IsAuthenticated: true }, "the host's own client admitted");
        b = room.Join("Bia");
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheHostsOwnTruckAndTrailerAreSentAndRelayedToTheOtherPlayer()
    {
        var truck = room.Spawn(VehicleSyncRoom.Truck, host, new Vector3(0f, 0.1f, 0f), b);
        var trailer = room.Spawn("Trailer_" + TestTrailers.Box, host, new Vector3(20f, 0.1f, 0f), b);
        var seenTruck = VehicleSyncRoom.CopyOf<MultiplayerVehicle>(truck, b);
        var seenTrailer = VehicleSyncRoom.CopyOf<MultiplayerTrailer>(trailer, b);
        var ownTruck = truck.GetComponent<MultiplayerVehicle>()!;
        var ownTrailer = trailer.GetComponent<MultiplayerTrailer>()!;
        // The host's one copy is its own, driven here and never frozen.
        Assert.False(ownTruck.VehicleController!.Rigidbody!.IsKinematic);
        Assert.False(ownTruck.VehicleController.IsMultiplayerRemote);
        Assert.False(ownTrailer.GetComponent<Kits.VehiclePhysics.VehicleController>()!.IsMultiplayerRemote);

        // Sixty steps of 0.1 m push each body about 6 m along z, with a world step after each move
        // so that the motion happens gradually.
        for (int i = 0; i < 60; i++)
        {
            var truckBody = ownTruck.VehicleController.Rigidbody;
            truckBody.MovePosition(truckBody.Position + new Vector3(0f, 0f, 0.1f));
            var trailerBody = ownTrailer.GetComponent<Engine.Physics.Rigidbody>()!;
            trailerBody.MovePosition(trailerBody.Position + new Vector3(0f, 0f, 0.1f));
            room.Room.Game.World.Step();
        }
        // Gives the last states time to be sent and B's copies time to settle, as they are
        // compared with vehicles now left alone.
        room.Room.StepSeconds(4f);

        Assert.True(seenTruck.HasReceivedData && seenTrailer.HasReceivedData);
        Assert.InRange(Vector3.Distance(ownTruck.Transform.Position, seenTruck.Transform.Position), 0f, 0.3f);
        Assert.InRange(Vector3.Distance(ownTrailer.Transform.Position, seenTrailer.Transform.Position), 0f, 0.3f);
        // Rules out agreement by standing still: the copies would also match if nothing had moved.
        // Of the 6 m pushed, more than 4 must remain.
        Assert.True(ownTruck.Transform.Position.Z > 4f, $"the host's truck is at {ownTruck.Transform.Position}");
    }
}
