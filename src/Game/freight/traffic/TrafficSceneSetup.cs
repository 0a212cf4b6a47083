using Engine.Objects;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// The gameplay map's road traffic: a "Traffic" object holding the spawner (off until an offline game starts), its
/// manager and the floating-origin listener, over the network of the map's lanes.
/// </summary>
public static class TrafficSceneSetup
{
    public const string ObjectName = "Traffic";
    public const string SpawnerName = "TrafficSpawner";

    /// <summary>Builds the traffic under <paramref name="parent"/> from the lanes under <paramref name="lanesGroup"/>.</summary>
    public static TrafficGameplayManager Build(MapModel map, Transform lanesGroup, Transform parent, ITrafficTowHook? towHook = null)
    {
        var root = new GameObject(ObjectName);
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        var spawnerObject = new GameObject(SpawnerName);
        spawnerObject.Transform.SetParent(root.Transform, false);
        var spawner = spawnerObject.AddComponent<TrafficSpawner>();
        spawner.network = TrafficNetworkBuilder.Build(map, lanesGroup);
        spawner.templates = TrafficTemplates.Build(towHook);
        var manager = root.AddComponent<TrafficGameplayManager>();
        manager.trafficSpawner = spawner;
        root.AddComponent<TrafficOriginShift>().spawner = spawner;
        root.SetActive(true);
        return manager;
    }
}
