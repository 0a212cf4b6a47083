using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles.Network;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer.Collisions;

/// <summary>
/// A room server with two players, Ana and Bruno, in the same local scene, and the vehicles it spawns for them.
/// Every peer shares one physics world here, so the server relays no vehicle state (each copy stays where a test
/// puts it) and a test gives each client's copies their own stretch of the flat ground: Ana's at x = -1000,
/// Bruno's at x = +1000, the server's frozen ones at the origin.
/// </summary>
internal sealed class CollisionRoom : IDisposable
{
    /// <summary>A box on wheels' worth of networked truck with no collision handler: its layers are the networked vehicle's own.</summary>
    public const string PlainTruck = "TestPlainTruck";

    /// <summary>The same with a trailer module.</summary>
    public const string PlainTrailer = "TestPlainTrailer";

    public const string Truck = "Truck_" + TestTrucks.FourByTwo;
    public const string Trailer = "Trailer_" + Trailers.TestTrailers.Box;

    public static readonly Vector3 AnasSide = new(-1000f, 0f, 0f);
    public static readonly Vector3 BrunosSide = new(1000f, 0f, 0f);

    public CollisionRoom()
    {
        Harness = new RoomHarness(extraTemplates: AddPlainVehicles);
        TestTrucks.FlatGround();
        Server = Harness.StartServer();
        Ana = Harness.Connect("Ana", "uid-ana");
        Bruno = Harness.Connect("Bruno", "uid-bruno");
        foreach (var client in new[] { Ana, Bruno })
            client.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        Harness.StepUntil(() => PlayerObjectOf(Ana, Bruno) is not null && PlayerObjectOf(Bruno, Ana) is not null, "each player's object on the other's client");
    }

    public RoomHarness Harness { get; }

    public NetworkManager Server { get; }

    public NetworkManager Ana { get; }

    public NetworkManager Bruno { get; }

    public Engine.Logging.LogCapture Log => Harness.Log;

    public void Dispose() => Harness.Dispose();

    /// <summary>Spawns a vehicle owned by <paramref name="owner"/> and waits for both clients' copies.</summary>
    public NetworkObject Spawn(string template, NetworkManager owner)
    {
        var spawned = Server.ServerManager.Spawn(template, new Vector3(0f, 0.1f, 0f), Quaternion.Identity, Harness.ServerSideOf(owner))!;
        foreach (var sync in spawned.GetComponents<MultiplayerVehicle>()) sync.intervalTicks = int.MaxValue;
        foreach (var sync in spawned.GetComponents<MultiplayerTrailer>()) sync.usepredictionRigidbody = false;
        Harness.StepUntil(() => Ana.ClientManager.Objects.ContainsKey(spawned.ObjectId) && Bruno.ClientManager.Objects.ContainsKey(spawned.ObjectId),
            $"both copies of {template}");
        return spawned;
    }

    public static T Copy<T>(NetworkManager client, NetworkObject onServer) where T : class =>
        client.ClientManager.Objects[onServer.ObjectId].GetComponent<T>()!;

    /// <summary>Puts a copy standing still at <paramref name="position"/> on its client's stretch of ground.</summary>
    public static void Put(NetworkManager client, NetworkObject onServer, Vector3 position)
    {
        var body = Copy<Rigidbody>(client, onServer);
        body.Position = position;
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The one layer every solid collider of the copy is on; fails when they differ.</summary>
    public static int LayerOf(NetworkManager client, NetworkObject onServer) => LayerOf(client.ClientManager.Objects[onServer.ObjectId].GameObject);

    public static int LayerOf(GameObject vehicle) =>
        Assert.Single(vehicle.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => !c.IsTrigger).Select(c => c.GameObject.Layer).Distinct());

    /// <summary>The player object of <paramref name="player"/> as <paramref name="viewer"/> sees it, or null.</summary>
    public static NetworkObject? PlayerObjectOf(NetworkManager viewer, NetworkManager player)
    {
        int id = player.ClientManager.Connection!.FirstObject!.ObjectId;
        return viewer.ClientManager.Objects.GetValueOrDefault(id);
    }

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, string what) => Harness.StepUntil(condition, what);

    private static void AddPlainVehicles(SpawnableTemplates templates)
    {
        templates.Add(PlainTruck, root => Plain(root, trailer: false));
        templates.Add(PlainTrailer, root => Plain(root, trailer: true));
    }

    private static void Plain(GameObject root, bool trailer)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2.5f, 2f, 6f);
        root.AddComponent<Rigidbody>();
        root.AddComponent<VehicleController>();
        if (trailer) root.AddComponent<TrailerModuleWrapper>();
        root.AddComponent<VehiclePauseHandlerNetwork>();
        if (trailer) root.AddComponent<TrailerNetwork>();
        else root.AddComponent<TruckNetwork>();
    }
}
