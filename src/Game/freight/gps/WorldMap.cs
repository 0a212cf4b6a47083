using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// The world map, a registered service on the world graph's root: the graph's cities and checkpoints, the link to
/// the gameplay scene's GPS graph through the checkpoints both share (two boxes, one around each side's linked
/// checkpoints, convert scene positions to the map), and the route from the player to a destination city drawn on
/// the map's layer.
/// </summary>
public sealed class WorldMap : Component
{
    public AStarManager? starManager;
    public Dictionary<string, MapCityNode> worldCities = new(StringComparer.Ordinal);
    public Dictionary<string, NodeCheckpoint> worldCheckpoints = new(StringComparer.Ordinal);
    public Dictionary<string, NodeCheckpoint> worldSceneCheckpoints = new(StringComparer.Ordinal);

    /// <summary>Height of the world map's layer above the world.</summary>
    public static float height = 1500f;

    public float m_height = 1500f;

    /// <summary>The box around the world checkpoints linked to the scene.</summary>
    public static Bounds worldSceneBounds;

    /// <summary>The box around the scene checkpoints linked to the world map.</summary>
    public static Bounds sceneBounds;

    public Node? currentDestination;
    public Node[] currentRoute = [];
    public NodeCheckpoint? nextCheckpoint;
    public GpsLineRenderer? gpsLineRenderer;

    public Vector3 worldSceneCenter => worldSceneBounds.Center;
    public Vector3 sceneCenter => sceneBounds.Center;

    /// <summary>The scene's GPS graph shares checkpoints with this map, so scene positions can be placed on it.</summary>
    public bool HasSceneLink => worldSceneCheckpoints.Count > 0;

    protected override void Awake()
    {
        if (!ServiceLocator.Register(this)) return;
        height = m_height;
        gpsLineRenderer = GetComponent<GpsLineRenderer>();
        if (gpsLineRenderer is not null) gpsLineRenderer.height = height;
        starManager = GetComponent<AStarManager>();
        foreach (var city in GetComponentsInChildren<MapCityNode>(includeInactive: true))
        {
            if (city.city is null) continue;
            if (!worldCities.TryAdd(city.city.GetCityNameKey(), city))
                Debug.LogWarning($"[WorldMap] City '{city.city.GetCityNameKey()}' is on two nodes; '{worldCities[city.city.GetCityNameKey()].Name}' is kept");
        }
        foreach (var checkpoint in GetComponentsInChildren<NodeCheckpoint>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(checkpoint.checkpointId)) continue;
            if (!worldCheckpoints.TryAdd(checkpoint.checkpointId, checkpoint))
                Debug.LogWarning($"[WorldMap] Checkpoint id '{checkpoint.checkpointId}' is used by '{worldCheckpoints[checkpoint.checkpointId].Name}' and '{checkpoint.Name}'; the first one is kept");
        }
    }

    /// <summary>Links the checkpoints of the scene's GPS graph and works out both boxes; run by the GPS at its start.</summary>
    public void InitializeSceneMap()
    {
        worldSceneCheckpoints.Clear();
        var scene = new List<Transform>();
        var world = new List<Transform>();
        if (GpsSystem.Instance is { } gps)
            foreach (var (id, sceneCheckpoint) in gps.checkpoints)
            {
                if (!worldCheckpoints.TryGetValue(id, out var worldCheckpoint)) continue;
                worldSceneCheckpoints[id] = worldCheckpoint;
                scene.Add(sceneCheckpoint.Transform);
                world.Add(worldCheckpoint.Transform);
            }
        // Both boxes are kept absolute: the checkpoints move with the floating origin, the boxes would not.
        var offset = OriginShiftManager.CurrentOffsetOrZero;
        var sceneBox = GenerateBounds(scene.ToArray());
        var worldBox = GenerateBounds(world.ToArray());
        sceneBounds = sceneBox with { Center = sceneBox.Center + offset };
        worldSceneBounds = worldBox with { Center = worldBox.Center + offset };
        if (scene.Count == 0) Debug.LogWarning("[WorldMap] The scene's GPS graph shares no checkpoint with the world map; the map cannot place the player");
    }

    public void CalculateRoute(string cityNameKey, Vector3 startPoint, bool updateGps)
    {
        if (GetCity(cityNameKey)?.GetComponent<Node>() is { } node) CalculateRoute(node, startPoint, updateGps);
    }

    public void CalculateRoute(LogisticsCity cityAsset, Vector3 startPoint, bool updateGps)
    {
        if (GetCity(cityAsset)?.GetComponent<Node>() is { } node) CalculateRoute(node, startPoint, updateGps);
    }

    /// <summary>
    /// The route from the map's node nearest to the converted <paramref name="startPoint"/>. Without a link to the
    /// scene the start cannot be placed, so no route is drawn. <see cref="nextCheckpoint"/> is the route's first
    /// node linked to the scene; the GPS keeps following the job's own target, so <paramref name="updateGps"/>
    /// does not move it.
    /// </summary>
    public void CalculateRoute(Node worldMapDestination, Vector3 startPoint, bool updateGps)
    {
        currentDestination = worldMapDestination;
        currentRoute = [];
        nextCheckpoint = null;
        if (!HasSceneLink)
        {
            gpsLineRenderer?.Erase();
            return;
        }
        var from = starManager?.FindNearestNode(GetWorldMapPosition(startPoint));
        if (from is not null)
        {
            var route = starManager!.GeneratePath(from, worldMapDestination);
            if (route.Count > 1)
            {
                currentRoute = route.ToArray();
                gpsLineRenderer?.Render(from.Transform.Position, currentRoute);
            }
        }
        foreach (var node in currentRoute)
            if (node.GetComponent<NodeCheckpoint>() is { } c && worldSceneCheckpoints.ContainsKey(c.checkpointId))
            {
                nextCheckpoint = c;
                break;
            }
    }

    public void RecalculateRoute(Vector3 initialPosition, bool updateGps)
    {
        if (currentDestination is not null) CalculateRoute(currentDestination, initialPosition, updateGps);
    }

    public void RemoveRoute()
    {
        currentDestination = null;
        currentRoute = [];
        gpsLineRenderer?.Erase();
        GpsSystem.Instance?.ErasePath();
    }

    public MapCityNode? GetCity(LogisticsCity city) => GetCity(city.GetCityNameKey());

    public MapCityNode? GetCity(string cityKey) => worldCities.GetValueOrDefault(cityKey);

    public NodeCheckpoint? GetCheckpoint(string checkpointId) => worldCheckpoints.GetValueOrDefault(checkpointId);

    /// <summary>A scene position's place on the world map's layer, both in the local frame of the floating origin.</summary>
    public Vector3 GetWorldMapPosition(Vector3 ScenePosition) =>
        OriginShiftManager.LocalOf(ConvertPositionToBounds(OriginShiftManager.AbsoluteOf(ScenePosition), sceneBounds, worldSceneBounds));

    /// <summary>Per axis: the place within the source box (clamped to it) carried to the same place in the target box.</summary>
    public static Vector3 ConvertPositionToBounds(Vector3 worldPos, Bounds sourceBounds, Bounds targetBounds)
    {
        var t = GetNormalizedPosition(worldPos, sourceBounds);
        t = Vector3.Clamp(t, Vector3.Zero, Vector3.One);
        return targetBounds.Min + t * targetBounds.Size;
    }

    /// <summary>Per axis: 0 at the box's minimum, 1 at its maximum, not clamped; 0 on an axis where the box is flat.</summary>
    public static Vector3 GetNormalizedPosition(Vector3 worldPos, Bounds sourceBounds)
    {
        var min = sourceBounds.Min;
        var size = sourceBounds.Size;
        static float Axis(float p, float min, float size) => size > 0f ? (p - min) / size : 0f;
        return new Vector3(Axis(worldPos.X, min.X, size.X), Axis(worldPos.Y, min.Y, size.Y), Axis(worldPos.Z, min.Z, size.Z));
    }

    /// <summary>The smallest box around the targets' positions; an empty box at the origin when there are none.</summary>
    public static Bounds GenerateBounds(Transform[] targets)
    {
        if (targets.Length == 0) return default;
        var min = targets[0].Position;
        var max = min;
        foreach (var t in targets)
        {
            min = Vector3.Min(min, t.Position);
            max = Vector3.Max(max, t.Position);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal static void ResetForTests()
    {
        height = 1500f;
        worldSceneBounds = default;
        sceneBounds = default;
    }
}
