/*
 * Runs a server and two clients in one process and checks that a coupling, its refusal, the
 * markers and the cargo agree on all of them. The constructor spawns a truck and a trailer for the
 * owner and waits until both clients hold copies on separate physics layers. Tests then act on one
 * peer's copy, step the room until the change arrives, and compare the others' copies. The
 * coupling travels as the trailer's object id in AttachedTrailerNetId, where 0 means nothing is
 * coupled. Copy finds a client's copy by component type.
 */
using System.Numerics;
using Engine.Objects;
using Game.Freight;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Game.Vehicles.Network;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Net;
using Net.Objects;

namespace Game.Tests.Trailers;

/// <summary>
/// A room server with two admitted clients: the owner of a semi truck and of a trailer standing in the slot behind
/// it, and another player who sees both.
/// </summary>
public sealed class TrailerNetworkTests : IDisposable
{
    private const string TruckTemplate = "Truck_" + TestTrucks.FourByTwo;
    private const string TrailerTemplate = "Trailer_" + TestTrailers.Box;

    private readonly RoomHarness room = new();
    private readonly NetworkManager server;
    private readonly NetworkManager owner;
    private readonly NetworkManager observer;
    private readonly NetworkObject truckOnServer;
    private readonly NetworkObject trailerOnServer;
    private readonly PeerLayers layers = new();

    public TrailerNetworkTests()
    {
        TestTrucks.FlatGround();
        server = room.StartServer();
        owner = room.Connect("Dono", "uid-dono");
        observer = room.Connect("Outro", "uid-outro");
        // Spawning takes the server's side of the owner's connection, which makes that client the
        // owner of both objects.
        var ownerSide = room.ServerSideOf(owner);
        truckOnServer = server.ServerManager.Spawn(TruckTemplate, Vector3.Zero, Quaternion.Identity, ownerSide)!;
        // With no rotation the truck faces +Z, so a negative Z puts the trailer behind it, in
        // reach of the hitch.
        trailerOnServer = server.ServerManager.Spawn(TrailerTemplate, new Vector3(0, 0.1f, -MapSpawnSite.TrailerBehindTruck), Quaternion.Identity, ownerSide)!;
        // Every peer of the room lives in this one process and one physics world; the copies follow the owner's rig,
        // so each peer's copies get a layer of their own.
        layers.Add(server);
        layers.Add(owner);
        layers.Add(observer);
        layers.Separate(truckOnServer.GameObject, server);
        layers.Separate(trailerOnServer.GameObject, server);
        var separated = new HashSet<NetworkManager>();
        // Copies arrive over several steps, so each pass separates the clients whose truck and
        // trailer are both there and skips those already done. The wait ends when both clients are
        // in the set.
        room.StepUntil(() =>
        {
            foreach (var client in new[] { owner, observer })
            {
                if (separated.Contains(client) || Copy<TrailerInstance>(client) is not { } trailer || Copy<VehicleTrailerNetwork>(client) is not { } truck) continue;
                layers.Separate(truck.GameObject, client);
                layers.Separate(trailer.GameObject, client);
                separated.Add(client);
            }
            return separated.Count == 2;
        }, "both clients' copies");
        // Lets the vehicles settle on the ground before a test moves or couples them.
        room.StepSeconds(1f);
    }

    public void Dispose() => room.Dispose();

    private VehicleTrailerNetwork ServerNetwork => truckOnServer.GetComponent<VehicleTrailerNetwork>()!;

    [Fact]
    public void TheOwnersCouplingReachesTheOtherPlayersAndTheirTrailerFollowsTheirTruck()
    {
        var ownersHitch = Copy<VehicleTrailerNetwork>(owner)!.TrailerHitch!;
        // Couples on the owner's copy only; everything that follows has to reach the server and
        // the observer through the network.
        Assert.True(ownersHitch.TryAttach(), "the trailer in the slot is in reach");
        room.StepUntil(() => ServerNetwork.AttachedTrailerNetId.Value == trailerOnServer.ObjectId, "the coupled id on the server");

        var seenTruck = Copy<VehicleTrailerNetwork>(observer)!;
        var seenTrailer = Copy<TrailerInstance>(observer)!;
        // The id can be known before the copies are joined, so the physical coupling is waited for
        // separately.
        room.StepUntil(() => seenTruck.TrailerHitch!.Attached, "the coupling on the other player's copies");
        Assert.Same(seenTrailer.vehicleController, seenTruck.TrailerHitch!.AttachedVehicle);
        Assert.Same(seenTrailer.NetworkObject, seenTruck.attachedTrailerNetObject);
        // Three frames for TrailerNetwork to take up the coupling, which may not show in the step
        // that joined the bodies.
        room.StepSeconds(0.05f);
        var seenTrailerNetwork = seenTrailer.GetComponent<TrailerNetwork>()!;
        Assert.True(seenTrailerNetwork.isAttached);
        Assert.Same(seenTruck.GetComponent<TruckNetwork>(), seenTrailerNetwork.attachedTruck);

        // The owner drives on; the other player's copies follow it, the trailer on the copy's fifth wheel.
        var ownersBody = Copy<VehicleTrailerNetwork>(owner)!.GetComponent<VehicleController>()!.Rigidbody!;
        var truckBody = seenTruck.GetComponent<VehicleController>()!.Rigidbody!;
        var trailerStart = seenTrailer.Transform.Position;
        var truckStart = truckBody.Position;
        for (int i = 0; i < 20; i++)
        {
            // Moves the body by hand, 20 times 0.1 m or 2 m in all, so the test depends on neither
            // engine nor tyres.
            ownersBody.Position += ownersBody.Transform.Forward * 0.1f;
            room.StepSeconds(1f / 60f);
        }
        // A standing trailer's copy closes in by a physics step's share each step: let it settle.
        room.StepSeconds(4f);
        // Z alone is enough, as the truck moves straight ahead from an unrotated start. The limit
        // of 0.5 m is far below the 2 m driven and only proves that the copy follows.
        float truckMoved = truckBody.Position.Z - truckStart.Z;
        Assert.True(truckMoved > 0.5f, $"the truck moved {truckMoved:F2} m");
        // The copies follow the owner's rig, whose unbraked trailer, jerked along by the king pin, rolls on a little
        // its own way; that it went with the truck and sits on the fifth wheel is what the coupling shows.
        float trailerMoved = seenTrailer.Transform.Position.Z - trailerStart.Z;
        Assert.True(trailerMoved > truckMoved * 0.5f, $"the trailer moved {trailerMoved:F2} m with the truck's {truckMoved:F2} m");
        // The copies are allowed 2 cm, more than the 5 mm of the offline tests, because they are
        // corrected towards networked positions.
        Assert.True(TestTrailers.Gap(seenTruck.GetComponent<VehicleController>()!, seenTrailer.vehicleController!) < 0.02f, "on the fifth wheel");

        // This client was absent when the coupling happened, so it can only learn of it from the
        // state kept on the server.
        var late = room.Connect("Tarde", "uid-tarde");
        room.StepUntil(() => Copy<VehicleTrailerNetwork>(late) is { TrailerHitch.Attached: true }, "the coupling on a client that joined later");

        ownersHitch.Detach();
        // Waits for both ends: the id back to 0 on the server and the joint released on the
        // observer's copy.
        room.StepUntil(() => ServerNetwork.AttachedTrailerNetId.Value == 0 && !seenTruck.TrailerHitch.Attached, "the uncoupling everywhere");
        Assert.Null(seenTruck.attachedTrailerNetObject);
        room.StepSeconds(0.05f);
        Assert.Null(seenTrailerNetwork.attachedVehicle);
        Assert.Null(seenTrailerNetwork.attachedTruck);
    }

    [Fact]
    public void ACouplingOfAnotherPlayersTrailerIsRefusedByTheServer()
    {
        // Spawned 300 m away, so this truck cannot couple with the owner's trailer by range or
        // touch the rig.
        var theirs = server.ServerManager.Spawn(TruckTemplate, new Vector3(0, 0, 300), Quaternion.Identity, room.ServerSideOf(observer))!;
        room.StepUntil(() => observer.ClientManager.Objects.ContainsKey(theirs.ObjectId), "the other player's own truck");
        // Looked up by id, because Copy returns the first match and the observer now has two
        // trucks.
        var theirTruck = observer.ClientManager.Objects[theirs.ObjectId].GetComponent<VehicleTrailerNetwork>()!;
        var ownersTrailer = Copy<TrailerInstance>(observer)!;

        // Attaches the module directly, which skips the search for a trailer in range; only the
        // server's ownership check is left to stop it.
        theirTruck.TrailerHitch!.AttachTrailer(ownersTrailer.trailerModule!.Module);
        room.StepUntil(() => room.Log.Contains("Engate recusado"), "the refusal");
        // Leaves time for a wrongly accepted id to spread before the checks that nothing is
        // coupled.
        room.StepSeconds(0.3f);

        Assert.Equal(0, theirs.GetComponent<VehicleTrailerNetwork>()!.AttachedTrailerNetId.Value);
        Assert.Equal(0, ServerNetwork.AttachedTrailerNetId.Value);
        Assert.False(Copy<VehicleTrailerNetwork>(owner)!.TrailerHitch!.Attached);
    }

    [Fact]
    public void ANewerIdDropsTheWaitForAnOlderOneThatSpawnsLater()
    {
        // Predicts the id of the next spawn as the highest in use plus one; the Equal after the
        // later spawn confirms the guess, without which the test would prove nothing.
        int future = server.ServerManager.Objects.Keys.Max() + 1;
        ServerNetwork.AttachedTrailerNetId.Value = future;
        // The observer has to receive the unknown id and begin waiting for its trailer before the
        // newer id replaces it.
        room.StepSeconds(0.3f);
        ServerNetwork.AttachedTrailerNetId.Value = trailerOnServer.ObjectId;
        var seenTruck = Copy<VehicleTrailerNetwork>(observer)!;
        room.StepUntil(() => seenTruck.TrailerHitch!.Attached, "the newer trailer coupled");

        var spawnedLater = server.ServerManager.Spawn(TrailerTemplate, new Vector3(0, 0.1f, -300), Quaternion.Identity, room.ServerSideOf(owner))!;
        Assert.Equal(future, spawnedLater.ObjectId);
        room.StepUntil(() => observer.ClientManager.Objects.ContainsKey(future), "the older id spawned");
        // Half a second in which a wait that was not dropped would couple the trailer that has
        // just appeared.
        room.StepSeconds(0.5f);

        Assert.Same(Copy<TrailerInstance>(observer)!.vehicleController, seenTruck.TrailerHitch!.AttachedVehicle);
    }

    [Fact]
    public void TheLocalAttachPullsATrailerThreeMetresOffOntoTheHitchAndCouplesIt()
    {
        var truck = Copy<VehicleTrailerNetwork>(owner)!;
        var trailer = Copy<TrailerInstance>(owner)!;
        // Three metres back opens the gap beyond the hitch, so the attach has to move the trailer
        // first.
        trailer.vehicleController!.Rigidbody!.Position += new Vector3(0, 0, -3f);
        room.StepSeconds(0.1f);

        truck.AttachTrailerExternal(trailer.vehicleController);
        // Two physics steps (the wait for one, then the move it makes) and a little more, well short of the tenth of a second.
        room.StepSeconds(5f / 60f);
        Assert.True(TestTrailers.Gap(truck.GetComponent<VehicleController>()!, trailer.vehicleController) < VehicleTrailerNetwork.AttachPullDistance,
            "moved onto the hitch");
        Assert.False(truck.TrailerHitch!.Attached, "the coupling waits a tenth of a second");

        room.StepUntil(() => ServerNetwork.AttachedTrailerNetId.Value == trailerOnServer.ObjectId, "the coupled id on the server");
        Assert.True(room.Log.Contains("Engatando o reboque"));
        Assert.Same(truck.GetComponent<TruckInstance>(), trailer.truckInstance);
    }

    [Fact]
    public void OnlyTheOwnerSeesItsMarkerAndHasTheCouplingTriggerAndTheMarkerHidesWhileCoupled()
    {
        // Settings of the same trailer on two clients: the owner's copy has a marker, while on the
        // observer's it is null and not merely hidden.
        var mine = Copy<TrailerInstance>(owner)!.trailerSettings!;
        var seen = Copy<TrailerInstance>(observer)!.trailerSettings!;
        Assert.True(mine.ownerIndicator!.ActiveSelf);
        Assert.Null(seen.ownerIndicator);
        Assert.True(mine.trailerTrigger!.ActiveSelf);
        Assert.False(seen.trailerTrigger!.ActiveSelf);
        Assert.False(Copy<TrailerInstance>(owner)!.vehicleController!.IsMultiplayerRemote);
        Assert.True(Copy<TrailerInstance>(observer)!.vehicleController!.IsMultiplayerRemote);

        var hitch = Copy<VehicleTrailerNetwork>(owner)!.TrailerHitch!;
        Assert.True(hitch.TryAttach());
        // No step in between: the marker has to change within the attach and detach calls
        // themselves.
        Assert.False(mine.ownerIndicator.ActiveSelf);
        hitch.Detach();
        Assert.True(mine.ownerIndicator.ActiveSelf);
    }

    [Fact]
    public void TheOwnersCargoShowsWithItsMassOnEveryCopyAndAFinishedJobUnloadsIt()
    {
        // Takes the first job that accepts the box trailer's category, so the test does not depend
        // on a fixed entry of the catalogue.
        var frete = LogisticsData.Instance!.FreteList.First(f => f.carretasAceitas.Contains(TestTrailers.Entry(TestTrailers.Box).cargoCategorySO!));
        var job = new FreteJobData { freteScriptableId = frete.freteKey, mass = 12_500, isReboque = true, jobState = FreteJobState.Transportando, cargaState = CargaState.Carregado };
        var mine = Copy<Carga>(owner)!;
        var seen = Copy<Carga>(observer)!;

        mine.SetCargoFromJob(job);
        room.StepUntil(() => seen.cargaData.Value.cargaMass == 12_500, "the cargo on the other player's copy");
        // The job's index counts from 1 and the model list from 0, so index 3 shows the model at
        // position 2. The check for 0 or more rules out a job without a model.
        int model = mine.CalculateCargaIndex(frete) - 1;
        Assert.True(model >= 0);
        Assert.Equal(model, seen.currentCargoIndex);
        Assert.True(seen.cargoMeshes[model].objectVisual!.ActiveSelf);
        // The mass must also reach the physics part of the copy, not just the synced record.
        Assert.Equal(12_500f, seen.cargaMassPhysic!.Mass);
        Assert.Equal(model, mine.currentCargoIndex);

        // The same job object is sent again with only its state changed, so the unloading follows
        // from the state while the job's mass is still 12,500.
        job.jobState = FreteJobState.Completado;
        mine.SetCargoFromJob(job);
        room.StepUntil(() => seen.cargaData.Value.cargaMass == 0, "the unloading");
        Assert.Equal(-1, seen.currentCargoIndex);
        Assert.All(seen.cargoMeshes, m => Assert.False(m.objectVisual!.ActiveSelf));
    }

    [Fact]
    public void ACargoRecordFromAnotherPlayerIsDropped()
    {
        var seen = Copy<Carga>(observer)!;
        // Called on the observer's copy of a trailer it does not own; the server has to keep its
        // own record at 0 and log the refusal.
        seen.SetCargoFromJob(new FreteJobData { freteScriptableId = LogisticsData.Instance!.FreteList[0].freteKey, mass = 9000, jobState = FreteJobState.Transportando, cargaState = CargaState.Carregado });
        room.StepSeconds(0.5f);

        Assert.Equal(0, trailerOnServer.GetComponent<Carga>()!.cargaData.Value.cargaMass);
        Assert.True(room.Log.Contains("not the owner"));
    }

    /// <summary>
    /// Searches the client's spawned objects and returns null until one carries the component,
    /// which lets the waits poll it. With several matches it returns the first.
    /// </summary>
    private static T? Copy<T>(NetworkManager client) where T : class =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<T>()).FirstOrDefault(t => t is not null);
}
