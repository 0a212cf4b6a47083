/*
 * Checks when the vehicles of two players are passable (layer Ghost) and when they collide
 * (Remote, VehiclePlayer or TrailerPlayer). The constructor spawns the vehicles and spreads each
 * client's copies apart; a test then moves copies with Put, or changes the filter, a safe area or
 * a pause, steps the room and reads the result with LayerOf. Layers belong to a client's copy, so
 * one vehicle can collide for Ana and be passable for Bruno. The helpers at the end look up a
 * player's connection or collision manager as a given client sees it.
 */
using System.Numerics;
using System.Reflection;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Network;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using static Game.Tests.Multiplayer.Collisions.CollisionRoom;

namespace Game.Tests.Multiplayer.Collisions;

/// <summary>
/// The catalogue truck and trailer, whose layers are their collision handlers': Ana owns a truck and a trailer,
/// Bruno a truck. Bruno's copies of Ana's vehicles stand near his truck unless a test moves them.
/// </summary>
public sealed class CollisionHandlerTests : IDisposable
{
    private readonly CollisionRoom room = new();
    /// <summary>
    /// These three are the server's objects. Put, Copy and LayerOf take a client as well and find
    /// that client's copy by the object's id.
    /// </summary>
    private readonly NetworkObject anasTruck;
    private readonly NetworkObject anasTrailer;
    private readonly NetworkObject brunosTruck;

    public CollisionHandlerTests()
    {
        anasTruck = room.Spawn(Truck, room.Ana);
        anasTrailer = room.Spawn(Trailer, room.Ana);
        brunosTruck = room.Spawn(Truck, room.Bruno);
        // Spawn places each vehicle at the same point, so the copies have to be moved apart before
        // they can count as clear. On Ana's side her trailer stands 20 m behind her truck and
        // Bruno's truck 40 m to the side; on Bruno's side Ana's vehicles stand 60 m ahead of and
        // behind his truck.
        Put(room.Ana, anasTruck, AnasSide);
        Put(room.Ana, anasTrailer, AnasSide + new Vector3(0f, 0f, -20f));
        Put(room.Ana, brunosTruck, AnasSide + new Vector3(40f, 0f, 0f));
        Put(room.Bruno, brunosTruck, BrunosSide);
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        Put(room.Bruno, anasTrailer, BrunosSide + new Vector3(0f, 0f, -60f));
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void NearTheOwnVehiclesForThirtySecondsAnotherPlayersTruckStaysPassableButTheirTrailerCollides()
    {
        // Bruno's truck has to be colliding before Ana's copies are moved next to it, so that
        // their closeness is what the rest of the test measures.
        room.StepUntil(() => LayerOf(room.Bruno, brunosTruck) == VehicleLayers.VehiclePlayer, "Bruno's own truck colliding");
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(8f, 0f, 0f));
        Put(room.Bruno, anasTrailer, BrunosSide + new Vector3(-8f, 0f, -6f));
        // Called by hand after the move, so that the handlers judge the copies at their new
        // places, about 8 to 10 m from Bruno's truck.
        Copy<VehicleNetworkCollisionHandler>(room.Bruno, anasTruck).UpdateCollisions();
        Copy<TrailerNetworkCollisionHandler>(room.Bruno, anasTrailer).UpdateCollisions();
        // Just short of the thirty-second limit, so both copies must still be passable. The 2.5 s
        // stepped below bring the total to 31.5 s, past it.
        room.StepSeconds(29f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTrailer));

        room.StepSeconds(2.5f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        // The truck has stopped checking and stays on Ghost, whereas the trailer takes the Remote
        // layer after the same wait.
        Assert.False(Copy<VehicleNetworkCollisionHandler>(room.Bruno, anasTruck).IsCheckingClear);
        Assert.Equal(VehicleLayers.Remote, LayerOf(room.Bruno, anasTrailer));

        // The owners' own vehicles were clear of every remote one and collide, trailer on its own layer.
        Assert.Equal(VehicleLayers.VehiclePlayer, LayerOf(room.Ana, anasTruck));
        Assert.Equal(VehicleLayers.TrailerPlayer, LayerOf(room.Ana, anasTrailer));
        Assert.Equal(VehicleLayers.VehiclePlayer, LayerOf(room.Bruno, brunosTruck));
        Assert.Equal(VehicleLayers.Remote, LayerOf(room.Ana, brunosTruck));
        Assert.True(room.Log.Contains("#Trailer Collision# Atualizando colisao True"));
        // Hiding vehicles of another scene is a host's business: a pure client's copies and a dedicated server's switch it off.
        Assert.False(Copy<VehicleHostInvisible>(room.Bruno, anasTruck).Enabled);
        // The server's own object, not a client's copy, stands for the dedicated server here.
        Assert.False(anasTruck.GetComponent<VehicleHostInvisible>()!.Enabled);
    }

    [Fact]
    public void TheOwnersOwnTruckNearAnotherPlayersWaitsPastThirtySecondsAndCollidesOnceClear()
    {
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "Ana's truck colliding on Bruno's client");
        var own = Copy<VehicleNetworkCollisionHandler>(room.Bruno, brunosTruck);
        // Ana's copy stands at z + 60 on Bruno's side, so this puts his truck 8 m beside it.
        Put(room.Bruno, brunosTruck, BrunosSide + new Vector3(8f, 0f, 60f));
        own.UpdateCollisions();
        // Past the thirty seconds. Unlike another player's truck, the owner's own truck goes on
        // checking and stays passable meanwhile.
        room.StepSeconds(32f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, brunosTruck));
        Assert.True(own.IsCheckingClear);

        // UpdateCollisions is not called after this move: the check still running has to notice
        // that the place is clear.
        Put(room.Bruno, brunosTruck, BrunosSide);
        room.StepUntil(() => LayerOf(room.Bruno, brunosTruck) == VehicleLayers.VehiclePlayer, "Bruno's own truck colliding once clear");
    }

    [Fact]
    public void AVehicleStaysInTheSafeAreaWhileAnyOfItsCollidersIsInIt()
    {
        var inside = BrunosSide + new Vector3(0f, 0f, 60f);
        Put(room.Bruno, anasTruck, inside);
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "Ana's truck colliding on Bruno's client");
        var handler = Copy<VehicleNetworkCollisionHandler>(room.Bruno, anasTruck);
        var area = new GameObject("yard") { Tag = TriggerDetector.SafeAreaTag };
        area.Transform.Position = inside + new Vector3(0f, 2f, 0f);
        var volume = area.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The box is centred on the truck's place, 2 m up, and so reaches 5 m to each side, 6 m
        // forward and back, and from 2 m below to 6 m above it.
        volume.Size = new Vector3(10f, 8f, 12f);
        room.StepSeconds(0.1f);
        Assert.True(handler.inSafeArea);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));

        // Five metres on, the cab is out of the area and the chassis still in it.
        Put(room.Bruno, anasTruck, inside + new Vector3(0f, 0f, 5f));
        // Long enough for a handler that wrongly took the cab's exit for the whole truck's to turn
        // it back to Remote.
        room.StepSeconds(3f);
        Assert.True(handler.inSafeArea);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));

        // 20 m is well beyond the 6 m the area reaches along z, so no collider of the truck is
        // left inside.
        Put(room.Bruno, anasTruck, inside + new Vector3(0f, 0f, 20f));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "colliding once out of the area");
        Assert.False(handler.inSafeArea);
    }

    [Fact]
    public void SwitchingOffCollisionsWithAPlayerMarksBothPlayersSidesAndKeepsTheirVehiclesPassableUntilSwitchedOn()
    {
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        // Both copies must collide first; otherwise the Ghost layers checked later could be left
        // over from the spawn.
        room.StepUntil(() => LayerOf(room.Ana, brunosTruck) == VehicleLayers.Remote && LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote,
            "each truck colliding on the other's client");
        // The first is Bruno's manager on Ana's client, the second Ana's manager on Bruno's
        // client. Ana's choice has to mark both.
        var brunoOnAna = ManagerOf(room.Ana, room.Bruno);
        var anaOnBruno = ManagerOf(room.Bruno, room.Ana);

        ApplyOnAna(disableCollisions: true);
        room.StepUntil(() => brunoOnAna.filterDisableCollision && anaOnBruno.filterDisableCollision, "the flag on both clients");
        // Gives the handlers time to make the trucks collide again if they overlooked the flag.
        room.StepSeconds(3f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Ana, brunosTruck));
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        // Ana's manager on her own client stays unmarked: the flag belongs to the other player of
        // the pair on each side.
        Assert.False(ManagerOf(room.Ana, room.Ana).filterDisableCollision);
        Assert.True(MultiplayerManager.contentFilter!.playersContent["uid-bruno"].disableCollisions);

        ApplyOnAna(disableCollisions: false);
        room.StepUntil(() => !brunoOnAna.filterDisableCollision && !anaOnBruno.filterDisableCollision, "the flag cleared on both clients");
        room.StepUntil(() => LayerOf(room.Ana, brunosTruck) == VehicleLayers.Remote && LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote,
            "colliding again");
    }

    [Fact]
    public void AManagerThatStartsLaterTakesTheViewersStoredChoice()
    {
        // Stored before Carla joins and without ApplyFilters, so her manager can get the choice
        // only by reading the filter itself.
        MultiplayerManager.contentFilter!.GetOrCreate("uid-carla").disableCollisions = true;
        var carla = room.Harness.Connect("Carla", "uid-carla");
        carla.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!.Report(Multiplayer.RoomHarness.TestScene);
        room.StepUntil(() => PlayerObjectOf(room.Ana, carla) is not null, "Carla's player object on Ana's client");

        Assert.True(ManagerOf(room.Ana, carla).filterDisableCollision);
        Assert.False(ManagerOf(room.Ana, room.Bruno).filterDisableCollision);
    }

    [Fact]
    public void ARequestNamingAnotherPlayerThanTheSendersOwnIsRefused()
    {
        var anasOwn = ManagerOf(room.Ana, room.Ana);
        var bruno = ConnectionOn(room.Ana, room.Bruno);
        // Ana's own manager sends the request, but both connections named in it are Bruno's, so
        // the server has to refuse it.
        SendUnchecked(anasOwn, (bruno, bruno, true));
        room.StepUntil(() => room.Log.Contains(PlayerClientCollisionManager.UnauthorizedWarning), "the refusal");
        // Leaves time for a flag to reach the clients, so that the checks below would notice one
        // that was passed on despite the warning.
        room.StepSeconds(0.5f);

        Assert.False(ManagerOf(room.Ana, room.Bruno).filterDisableCollision);
        Assert.False(ManagerOf(room.Bruno, room.Ana).filterDisableCollision);
        Assert.False(ManagerOf(room.Bruno, room.Bruno).filterDisableCollision);
    }

    [Fact]
    public void PausingTheLocalGameMakesEveryRemoteVehiclePassableAndResumingStartsTheirChecks()
    {
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        Put(room.Bruno, anasTrailer, BrunosSide + new Vector3(0f, 0f, -60f));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote && LayerOf(room.Bruno, anasTrailer) == VehicleLayers.Remote,
            "Ana's vehicles colliding on Bruno's client");

        GameStateManager.Instance.SetState(GameState.Paused);
        // No step lies between the pause and this check, so the layers must change during SetState
        // itself.
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTrailer));
        // A clear place must not bring the collisions back while the game is paused.
        room.StepSeconds(2f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));

        // Every client of this process shares the one game state: Ana's client reports her pause too, and her resume.
        GameStateManager.Instance.SetState(GameState.Gameplay);
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "colliding again after the resume");
    }

    [Fact]
    public void AnotherPlayersPauseMakesTheirVehiclesPassable()
    {
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        Put(room.Bruno, anasTrailer, BrunosSide + new Vector3(0f, 0f, -60f));
        room.StepUntil(() => Layers() == (VehicleLayers.Remote, VehicleLayers.Remote), "Ana's vehicles colliding on Bruno's client");

        var anasGameplay = room.Harness.ServerSideOf(room.Ana).FirstObject!.GetComponent<PlayerClientGameplay>()!;
        // Set on the server's object and synchronised to the clients, so it pauses Ana alone.
        // GameStateManager would not do here, since the clients of this process share it.
        anasGameplay.PausedState.Value = true;
        room.StepUntil(() => Layers() == (VehicleLayers.Ghost, VehicleLayers.Ghost), "Ana's vehicles passable on Bruno's client");
        room.StepSeconds(2f);
        Assert.Equal((VehicleLayers.Ghost, VehicleLayers.Ghost), Layers());

        anasGameplay.PausedState.Value = false;
        room.StepUntil(() => Layers() == (VehicleLayers.Remote, VehicleLayers.Remote), "colliding again after Ana resumed");
    }

    /// <summary>
    /// Both layers are read on Bruno's client, where Ana's vehicles are the remote ones.
    /// </summary>
    private (int Truck, int Trailer) Layers() => (LayerOf(room.Bruno, anasTruck), LayerOf(room.Bruno, anasTrailer));

    /// <summary>Ana's viewer choice about Bruno, applied for her client's connection of Bruno as the room screens would.</summary>
    private void ApplyOnAna(bool disableCollisions) =>
        MultiplayerManager.contentFilter!.ApplyFilters(ConnectionOn(room.Ana, room.Bruno),
            new ContentFilter.ContentPlayer { playerUID = "uid-bruno", disableCollisions = disableCollisions });

    /// <summary>
    /// A connection is looked up per client, through the owner of the player's object there. That
    /// object must already have arrived, or the lookup fails on null.
    /// </summary>
    private static NetworkConnection ConnectionOn(NetworkManager viewer, NetworkManager player) => PlayerObjectOf(viewer, player)!.Owner!;

    private static PlayerClientCollisionManager ManagerOf(NetworkManager viewer, NetworkManager player) =>
        PlayerObjectOf(viewer, player)!.GetComponent<PlayerClientCollisionManager>()!;

    /// <summary>Sends past the client's own checks, as a misbehaving client would.</summary>
    private static void SendUnchecked(PlayerClientCollisionManager manager, (NetworkConnection?, NetworkConnection?, bool) args)
    {
        // The field is found by name and cast to the exact tuple type, so renaming it or changing
        // its arguments breaks this at run time and not at compile time.
        var call = (ServerRpc<(NetworkConnection?, NetworkConnection?, bool)>)typeof(PlayerClientCollisionManager)
            .GetField("setCollisionWithPlayerServer", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(manager)!;
        // The brackets wrap the tuple in an argument array, which makes it the method's single
        // argument.
        typeof(ServerRpc<(NetworkConnection?, NetworkConnection?, bool)>).GetMethod("SendUnchecked", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(call, [args]);
    }
}
