using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// The gameplay scene's spawn-point registry, parent of its <see cref="SpawnPoint"/>s, with the nearest-point
/// searches. The most recently created one is <see cref="currentTruckSpawner"/>.
/// </summary>
public sealed class TruckSpawnerManager : Component
{
    /// <summary>Set in the scene; otherwise the first spawn point.</summary>
    public SpawnPoint? defaultSpawnPoint;

    public List<SpawnPoint> spawnPoints = new();

    public static TruckSpawnerManager? currentTruckSpawner { get; private set; }

    protected override void Awake()
    {
        currentTruckSpawner = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (currentTruckSpawner == this) currentTruckSpawner = null;
    }

    /// <summary>Collects the active spawn points below in hierarchy order and picks the default when none is set.</summary>
    public void Initialize()
    {
        spawnPoints = GetComponentsInChildren<SpawnPoint>().ToList();
        if (!defaultSpawnPoint.IsAlive()) defaultSpawnPoint = spawnPoints.FirstOrDefault();
    }

    public SpawnPoint? GetDefaultSpawnPoint() => defaultSpawnPoint.IsAlive() ? defaultSpawnPoint : null;

    public SpawnPoint? FindNearestTruckSpawner(Vector3 position, string? spawnTag) =>
        Nearest(position, spawnTag, p => p.CanSpawnVehicle, p => p.vehicle!);

    public SpawnPoint? FindNearestTrailerSpawner(Vector3 position, string? spawnTag) =>
        Nearest(position, spawnTag, p => p.CanSpawnTrailer, p => p.trailer!);

    public SpawnPoint? FindNearestTruckAndTrailerSpawner(Vector3 position, string? spawnTag) =>
        Nearest(position, spawnTag, p => p.CanSpawnVehicle && p.CanSpawnTrailer, p => p.vehicle!);

    internal static void ResetForTests() => currentTruckSpawner = null;

    /// <summary>The closest qualifying point by straight-line distance to its slot; on a tie the earlier one.</summary>
    private SpawnPoint? Nearest(Vector3 position, string? spawnTag, Func<SpawnPoint, bool> qualifies, Func<SpawnPoint, Transform> slot)
    {
        float best = float.MaxValue;
        SpawnPoint? found = null;
        foreach (var point in spawnPoints)
        {
            if (!point.IsAlive() || !qualifies(point) || !point.CompareSpawnTag(spawnTag)) continue;
            float distance = Vector3.Distance(position, slot(point).Position);
            if (distance < best)
            {
                best = distance;
                found = point;
            }
        }
        return found;
    }
}
