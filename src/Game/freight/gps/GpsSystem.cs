using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;

namespace Game.Freight.Gps;

/// <summary>
/// The GPS of a gameplay scene, on the scene road graph's root: snaps the player and the destination to the
/// nearest road nodes, searches the route and has the line drawn on the GPS overlay, once per request or every
/// <see cref="frameSkip"/> seconds while <see cref="GpsState.calculating"/>. A route that cannot be found leaves
/// the shown one as it was.
/// </summary>
public sealed class GpsSystem : Component
{
    public enum GpsState
    {
        none = 0,
        idle = 1,
        calculating = 2,
    }

    public static GpsSystem? Instance { get; private set; }

    /// <summary>Height of the GPS overlay above the world.</summary>
    public static float height = 1000f;

    public float m_height = 1000f;
    public GpsState state;
    public Node[] currentPath = [];
    public Dictionary<string, NodeCheckpoint> checkpoints = new(StringComparer.Ordinal);
    public Transform? player;
    public Vector3 destination;
    public GpsPlayer? gpsPlayer;
    public GpsLineRenderer? gpsLineRenderer;
    public AStarManager? aStarManager;
    public WorldMap? worldMap;
    public float frameTimer;
    public float frameSkip = 0.2f;

    protected override void Awake()
    {
        height = m_height;
        Instance = this;
    }

    protected override void Start()
    {
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            return;
        }
        aStarManager = GetComponent<AStarManager>();
        gpsLineRenderer = GetComponent<GpsLineRenderer>();
        BuildCheckpoints();
        if (ServiceLocator.TryGet<WorldMap>(out var map) && map.IsAlive())
        {
            worldMap = map;
            map.InitializeSceneMap();
        }
        if (gpsLineRenderer is not null) gpsLineRenderer.height = height;
    }

    protected override void Update()
    {
        frameTimer += Engine.Timing.Time.DeltaTime;
        if (frameTimer >= frameSkip && state == GpsState.calculating)
        {
            CalculateGpsPath();
            frameTimer = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CalculePath(Transform target, Vector3 destination_pos, bool automaticUpdate)
    {
        state = automaticUpdate ? GpsState.calculating : GpsState.idle;
        player = target;
        destination = destination_pos;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    public void UpdateDestination(Vector3 destination_pos)
    {
        destination = destination_pos;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    public void UpdatePlayer(Transform? target)
    {
        player = target;
        gpsPlayer?.SetPlayer(target);
        GpsCamera.Instance?.SetPlayer(target);
        if (state == GpsState.none) return;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    public void UpdateState(GpsState newState) => state = newState;

    public void ErasePath() => UpdatePath([]);

    public void CalculateGpsPath()
    {
        if (!player.IsAlive() || aStarManager is null)
        {
            UpdatePath([]);
            return;
        }
        var from = aStarManager.FindNearestNode(player.Position);
        var to = aStarManager.FindNearestNode(destination);
        if (from is null || to is null) return;
        var route = aStarManager.GeneratePath(from, to);
        if (route.Count > 0) UpdatePath(route.ToArray());
    }

    public void UpdatePath(Node[] path)
    {
        bool hasPlayer = player.IsAlive();
        if (gpsLineRenderer is not null)
        {
            if (path.Length > 0 && hasPlayer) gpsLineRenderer.Render(player!.Position, path);
            else gpsLineRenderer.Erase();
        }
        currentPath = path.Length == 0 || !hasPlayer ? [] : path;
    }

    /// <summary>A repeated id keeps its first node; the map's content check reports the repeat.</summary>
    private void BuildCheckpoints()
    {
        checkpoints.Clear();
        foreach (var checkpoint in GetComponentsInChildren<NodeCheckpoint>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(checkpoint.checkpointId)) continue;
            if (!checkpoints.TryAdd(checkpoint.checkpointId, checkpoint))
                Debug.LogWarning($"[GPS] Checkpoint id '{checkpoint.checkpointId}' is used by '{checkpoints[checkpoint.checkpointId].Name}' and '{checkpoint.Name}'; the first one is kept");
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        height = 1000f;
    }
}
