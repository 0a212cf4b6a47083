/*
 * Checks which collision layer each client gives its copy of a vehicle, and when that layer
 * changes. The constructor spawns three vehicles in a shared room and places every client's copies
 * separately, so one vehicle can stand at different spots on Ana's and on Bruno's side. Each test
 * then moves a copy, adds a safe area or sets a pause, steps the room and reads the layer back
 * from the copy. The positions set in the constructor are the starting point of every test.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Freight;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Network;
using Net.Objects;
using static Game.Tests.Multiplayer.Collisions.CollisionRoom;

namespace Game.Tests.Multiplayer.Collisions;

/// <summary>
/// The networked vehicle's own layer decisions, on vehicles without a collision handler: Ana owns a truck and a
/// trailer, Bruno a truck. Bruno's client is the one that judges Ana's vehicles.
/// </summary>
public sealed class VehicleNetworkLayerTests : IDisposable
{
    private const string Activation = "Ativando colisao do veiculo remoto ";

    private readonly CollisionRoom room = new();
    private readonly NetworkObject anasTruck;
    private readonly NetworkObject anasTrailer;
    private readonly NetworkObject brunosTruck;

    /// <summary>
    /// Spawning comes first, because Put moves a client's existing copy. On Bruno's side Ana's
    /// truck ends 10 m from his own and her trailer 300 m away, which gives one blocked and one
    /// clear vehicle.
    /// </summary>
    public VehicleNetworkLayerTests()
    {
        anasTruck = room.Spawn(PlainTruck, room.Ana);
        anasTrailer = room.Spawn(PlainTrailer, room.Ana);
        brunosTruck = room.Spawn(PlainTruck, room.Bruno);
        Put(room.Ana, anasTruck, AnasSide);
        Put(room.Ana, anasTrailer, AnasSide + new Vector3(0f, 0f, -15f));
        // Bruno's copy of Ana's truck would stay passable next to Ana's own copies: it goes near his, the trailer far off.
        Put(room.Ana, brunosTruck, AnasSide + new Vector3(0f, 0f, 300f));
        Put(room.Bruno, brunosTruck, BrunosSide);
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 10f));
        Put(room.Bruno, anasTrailer, BrunosSide + new Vector3(0f, 0f, -300f));
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void EveryVehicleStartsPassableAndTheOwnersOwnCollideFromTheirFirstRequest()
    {
        // A copy made straight from the template has no owner and no spawn behind it, so it shows
        // the layer a vehicle has before any network decision.
        var fresh = EngineObject.Instantiate(room.Server.Templates.Get(PlainTrailer)!, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(fresh));
        Assert.False(fresh.GetComponent<TrailerNetwork>()!.IsCollisionEnabled);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(anasTruck.GameObject));

        Assert.Equal(VehicleLayers.VehiclePlayer, LayerOf(room.Ana, anasTruck));
        Assert.Equal(VehicleLayers.TrailerPlayer, LayerOf(room.Ana, anasTrailer));
        Assert.Equal(VehicleLayers.VehiclePlayer, LayerOf(room.Bruno, brunosTruck));
        Assert.True(Copy<TruckNetwork>(room.Ana, anasTruck).IsCollisionEnabled);
    }

    [Fact]
    public void AnotherPlayersVehicleStaysPassableWhileTheOwnVehiclesAreNearAndCollidesOnceClearWithOneLogLine()
    {
        // Bruno's truck is 10 m away, so even three seconds, longer than the trailer needs, must
        // leave this copy waiting with its check still running.
        var seen = Copy<TruckNetwork>(room.Bruno, anasTruck);
        room.StepSeconds(3f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        Assert.True(seen.IsCheckingClear);
        // The trailer stood clear from the start and collides after its first second.
        Assert.Equal(VehicleLayers.Remote, LayerOf(room.Bruno, anasTrailer));
        // The trailer's activation is already logged by now. Counting here leaves the truck's line
        // as the only one the later comparison may add.
        int before = room.Log.Count(Activation);

        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 30f));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "Ana's truck colliding on Bruno's client");
        // The extra second gives a repeated activation time to show up in the log before the count
        // is compared.
        room.StepSeconds(1f);

        Assert.Equal(before + 1, room.Log.Count(Activation));
        // The space after the name ends the match there, so a longer name with the same beginning
        // would not satisfy it.
        Assert.True(room.Log.Contains(Activation + seen.Name + " "));
        Assert.False(seen.IsCheckingClear);
        Assert.True(seen.IsCollisionEnabled);
    }

    [Fact]
    public void ASafeAreaMakesAnotherPlayersVehiclePassableAtOnceAndLeavingItStartsANewWait()
    {
        // The truck must collide first; otherwise the Ghost layer found inside the area could be
        // the one it started with.
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "Ana's truck colliding on Bruno's client");
        var seen = Copy<TruckNetwork>(room.Bruno, anasTruck);

        // The volume is centred on the truck: 20 m deep around z 60, it covers z 50 to 70 relative
        // to Bruno's side. The later move to z 100 is therefore well outside it.
        var area = new GameObject("yard") { Tag = TriggerDetector.SafeAreaTag };
        area.Transform.Position = BrunosSide + new Vector3(0f, 2f, 60f);
        var volume = area.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(20f, 8f, 20f);
        room.StepSeconds(0.1f);
        Assert.True(seen.IsInSafeArea);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));

        // At this same distance the truck became Remote before the area existed, so staying Ghost
        // for three seconds is the area's doing.
        room.StepSeconds(3f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));

        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 100f));
        // Half a second is enough for the exit to be noticed but shorter than the new wait, so the
        // truck is out of the area and still passable.
        room.StepSeconds(0.5f);
        Assert.False(seen.IsInSafeArea);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "collision again after the new wait");
    }

    [Fact]
    public void APlayersPauseFreezesTheirVehicleForTheOthersAndMakesItPassableUntilTheyResume()
    {
        Put(room.Bruno, anasTruck, BrunosSide + new Vector3(0f, 0f, 60f));
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "Ana's truck colliding on Bruno's client");
        var seen = Copy<TruckNetwork>(room.Bruno, anasTruck);
        // The pause is set on the server's side of Ana's player object and has to travel to
        // Bruno's client, hence the stepping until his copy reports it.
        var anasGameplay = room.Harness.ServerSideOf(room.Ana).FirstObject!.GetComponent<PlayerClientGameplay>()!;

        anasGameplay.PausedState.Value = true;
        room.StepUntil(() => seen.IsPaused, "Ana's pause on Bruno's client");
        Assert.True(Copy<Rigidbody>(room.Bruno, anasTruck).IsKinematic);
        Assert.True(Copy<VehiclePauseHandlerNetwork>(room.Bruno, anasTruck).isOwnerPaused);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        // The truck stands clear of Bruno's, so two more seconds would bring collision back if the
        // pause did not hold it off.
        room.StepSeconds(2f);
        Assert.Equal(VehicleLayers.Ghost, LayerOf(room.Bruno, anasTruck));
        // The pause state freezes the copy Bruno sees; Ana's own body stays dynamic here.
        Assert.False(Copy<Rigidbody>(room.Ana, anasTruck).IsKinematic);

        anasGameplay.PausedState.Value = false;
        room.StepUntil(() => !seen.IsPaused, "Ana's resume on Bruno's client");
        Assert.False(Copy<Rigidbody>(room.Bruno, anasTruck).IsKinematic);
        room.StepUntil(() => LayerOf(room.Bruno, anasTruck) == VehicleLayers.Remote, "collision again after the resume");
    }
}
