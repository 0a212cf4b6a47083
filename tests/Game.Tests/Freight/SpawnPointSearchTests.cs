/*
 * Exercises the lookups of TruckSpawnerManager and the trailer placement of GameplayTruckManager
 * on points placed by hand. Point creates a spawn point under a shared root with the slots asked
 * for, and Registry then adds the manager to that root and initializes it, so points are placed
 * first. Searches filter by tag and by the slots a vehicle needs, then take the nearest; creation
 * order settles ties and the default point.
 */
using System.Numerics;
using Engine.Objects;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>The spawn-point registry's searches over a few hand-placed points.</summary>
public sealed class SpawnPointSearchTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly GameObject root = new("spawners");

    public void Dispose() => game.Dispose();

    private SpawnPoint Point(string name, Vector3 at, string tag = "", bool truck = true, bool trailer = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = at;
        var point = go.AddComponent<SpawnPoint>();
        point.spawnTag = tag;
        // A slot not asked for is left unassigned, which keeps the point out of the searches that
        // need it.
        if (truck) point.vehicle = Slot(go, "vehicle", Vector3.Zero);
        if (trailer) point.trailer = Slot(go, "trailer", new Vector3(0f, 0f, -7f));
        return point;
    }

    private static Transform Slot(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private TruckSpawnerManager Registry()
    {
        var registry = root.AddComponent<TruckSpawnerManager>();
        registry.Initialize();
        return registry;
    }

    [Fact]
    public void ATaggedSearchSkipsOtherAndUntaggedPointsAndAnEmptyTagTakesAny()
    {
        var near = Point("near", new Vector3(5f, 0f, 0f));
        var other = Point("other", new Vector3(8f, 0f, 0f), "Porto");
        var station = Point("station", new Vector3(300f, 0f, 0f), MapSpawnSite.GasStationTag);
        var registry = Registry();

        // station is 300 away and near only 5, yet the tag decides before the distance.
        Assert.Same(station, registry.FindNearestTruckAndTrailerSpawner(Vector3.Zero, MapSpawnSite.GasStationTag));
        Assert.Same(near, registry.FindNearestTruckSpawner(Vector3.Zero, ""));
        Assert.Same(near, registry.FindNearestTruckSpawner(Vector3.Zero, null));
        Assert.Same(other, registry.FindNearestTruckSpawner(Vector3.Zero, "Porto"));
        // A tag no point carries gives null rather than the nearest untagged point.
        Assert.Null(registry.FindNearestTruckSpawner(Vector3.Zero, "gasstation"));
        Assert.Same(near, registry.GetDefaultSpawnPoint());
    }

    [Fact]
    public void OnEqualDistancesTheEarlierPointWinsAndEachSearchNeedsItsSlots()
    {
        // first and second are both 10 from the origin. The trailer-only point is nearer, at 2,
        // but has no vehicle slot, so the truck search passes it over; first lacks a trailer slot,
        // so the search for both goes to second.
        var first = Point("first", new Vector3(-10f, 0f, 0f), trailer: false);
        var second = Point("second", new Vector3(10f, 0f, 0f));
        var trailerOnly = Point("trailer only", new Vector3(0f, 0f, 2f), truck: false);
        var registry = Registry();

        Assert.Same(first, registry.FindNearestTruckSpawner(Vector3.Zero, ""));
        Assert.Same(second, registry.FindNearestTruckAndTrailerSpawner(Vector3.Zero, ""));
        Assert.Same(trailerOnly, registry.FindNearestTrailerSpawner(new Vector3(0f, 0f, 2f), ""));
        Assert.False(trailerOnly.CanSpawnVehicle);
        Assert.True(trailerOnly.CanSpawnTrailer);
    }

    [Fact]
    public void WithNoTruckAndNoRecordedPoseTheTrailerSlotIsTheDefaultPointsElseTheOneNearestTheRecordedPose()
    {
        var first = Point("first", new Vector3(40f, 0f, 0f));
        var second = Point("second", new Vector3(0f, 0f, 0f));
        Registry();
        var manager = new GameObject("player").AddComponent<GameplayTruckManager>();

        // The result is false without a recorded pose, yet position is still filled: (40, 0, -7),
        // the default point's slot 7 behind it.
        Assert.False(manager.GetTrailerSpawnPoint(out var position, out _));
        Assert.Equal(first.trailer!.Position, position);

        // The recorded pose is 1.4 from second and 39 from first, so the slot becomes (0, 0, -7).
        GameplayTruckData.lastTruckTransform.Record(new Vector3(1f, 0f, 1f), Quaternion.Identity);
        Assert.True(manager.GetTrailerSpawnPoint(out position, out _));
        Assert.Equal(second.trailer!.Position, position);
    }

    [Fact]
    public void ARegistryWithoutPointsHasNoDefaultAndFindsNothing()
    {
        var registry = Registry();

        Assert.Null(registry.GetDefaultSpawnPoint());
        Assert.Null(registry.FindNearestTruckSpawner(Vector3.Zero, ""));
        Assert.Same(registry, TruckSpawnerManager.currentTruckSpawner);
    }
}
